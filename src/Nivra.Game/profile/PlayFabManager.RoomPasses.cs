using Nivra.Backend.Client;
using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// The room server's passes. A room token is asked for right before each connection, so it carries the
// display name as it is now and is fresh; a kick is bought for one player of one room, and its
// receipt is what the room server carries the kick out on.
public partial class PlayFabManager
{
    /// <summary>Who a kick is for: set by the players list before it asks, so the receipt names him.</summary>
    public readonly record struct KickTarget(string Room, int Actor, string PlayerName);

    public KickTarget? kickTarget;

    /// <summary>The receipt of the last paid kick, until the players list sends it.</summary>
    public string? KickReceipt { get; set; }

    /// <summary>A room token for the next connection; null when the backend gives none (the room server may be open).</summary>
    public void GetRoomToken(Action<string?> onToken) =>
        Send("room token", (b, ct) => b.GetRoomTokenAsync(ct), (ok, answer, error) =>
        {
            if (!ok)
                Log.Warning(Channel, $"no room token: {error?.Message}");
            onToken(ok ? answer!.Token : null);
        });

    public const string KickRefundedText = "The player had left: your coins for the kick are back";

    /// <summary>Gets back the price of a kick the room server voided; the player is told, and a failure is logged (the voucher keeps a day).</summary>
    public void RefundKick(string voucher) =>
        Send("refund of a kick", (b, ct) => b.RefundKickAsync(voucher, ct), (ok, refund, error) =>
        {
            if (!ok)
            {
                Log.Warning(Channel, $"a voided kick was not refunded: {error?.Message}");
                return;
            }
            if (refund!.Currency == CurrencyCode)
                PlayerMoney = MirrorOf(refund.Balance);
            PopupNotificationManager.Instance?.Show(Localization.Get(KickRefundedText));
        });

    /// <summary>Buys a kick ("Kick" of "Other", 15000) of <see cref="kickTarget"/>; on success <see cref="KickReceipt"/> holds its receipt.</summary>
    public void PurchaseKickPlayer(Action<bool, BackendException?> onPurchaseDone)
    {
        KickReceipt = null;
        if (kickTarget is not { } target)
        {
            Log.Error(Channel, "a kick was bought with no player picked");
            onPurchaseDone(false, null);
            return;
        }
        Send("purchase of a kick", (b, ct) => b.PurchaseKickAsync(target.Room, target.Actor, target.PlayerName, ct), (ok, sale, error) =>
        {
            if (ok)
            {
                if (sale!.Currency == CurrencyCode)
                    PlayerMoney = MirrorOf(sale.Balance);
                KickReceipt = sale.Receipt;
            }
            else
                Log.Warning(Channel, $"purchase refused: {error!.Message}");
            onPurchaseDone(ok, ok ? null : error);
        });
    }
}
