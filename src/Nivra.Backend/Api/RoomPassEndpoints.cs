using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Passes;

namespace Nivra.Backend.Api;

/// <summary>
/// Passes for the room server, signed with the key it shares with us: a room token saying who the
/// player is, and the receipt of a paid kick. Without a room key both routes answer 2040.
/// </summary>
public static class RoomPassEndpoints
{
    public const string KickCatalog = "Other";
    public const string KickItem = "Kick";
    /// <summary>Short, since the room servers cannot ask us: a player whose sessions were revoked opens no new connection after it.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan ReceiptLifetime = TimeSpan.FromMinutes(2);

    /// <summary>The remote configuration key that turns kicking on; missing or false, none is sold.</summary>
    public const string KicksKey = "isCanKick";

    public static void Map(WebApplication app, BackendServices s)
    {
        var passes = s.Options.RoomKey is { } text
            ? new RoomPasses(RoomPasses.ParseKey(text) ?? throw new BackendStartException("the RoomKey setting is not base64 of at least 32 bytes"))
            : null;
        var signedIn = SignedInRoutes.Group(app, s.Sessions);

        signedIn.MapPost(RoomPassRoutes.RoomToken, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            await Json.ReadAsync<RoomTokenRequest>(context);
            var signer = passes ?? throw NoRoomKey();
            var name = (await s.Store.GetPlayerInfoAsync(playerId, new InfoRequest { Profile = true }, s.Seed.TitleData)).Profile?.DisplayName ?? "";
            long expires = s.NowMs + (long)TokenLifetime.TotalMilliseconds;
            var token = signer.Issue(new RoomToken(playerId, name, expires));
            return Json.Ok(new RoomTokenResponse { Token = token, ExpiresMs = expires }, Json.Types.RoomTokenResponse);
        });

        signedIn.MapPost(RoomPassRoutes.Kick, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<KickPurchaseRequest>(context);
            // Room and player names are matched by the room server: one with a control character could never match, yet would be paid for.
            var room = Check.Name(request.Room, "Room", 64);
            var kicked = Check.Name(request.PlayerName, "PlayerName", 64);
            Check.Positive(request.Actor, "Actor");
            var signer = passes ?? throw NoRoomKey();
            if (!KicksOn(s))
                throw new ApiError(403, BackendErrorCodes.KicksOff, "KicksOff", "Kicking is turned off on this server.", $"the remote configuration's {KicksKey} is not true");
            var item = s.Catalogs.Find(KickCatalog, KickItem)
                ?? throw new ApiError(404, BackendErrorCodes.ItemNotFound, "ItemNotFound", "Kicks are not for sale.", $"catalog {KickCatalog} has no item {KickItem}");
            var (currency, price) = item.VirtualCurrencyPrices.First();
            var sale = await s.Store.PurchaseAsync(playerId, item, currency, (int)price, s.Catalogs.IsConsumed(KickCatalog), s.NowMs);
            long expires = s.NowMs + (long)ReceiptLifetime.TotalMilliseconds;
            var receipt = signer.Issue(new KickReceipt(playerId, room, request.Actor, kicked, expires, RoomPasses.NewNonce()));
            s.Log.LogInformation("Player {PlayerId} bought a kick of #{Actor} in a room", playerId, request.Actor);
            return Json.Ok(new KickPurchaseResponse { Receipt = receipt, ExpiresMs = expires, Currency = sale.Currency, Balance = sale.Balance },
                Json.Types.KickPurchaseResponse);
        });

        // A kick the room server could not carry out: its signed voucher refunds the price once (keyed by the receipt's nonce).
        signedIn.MapPost(RoomPassRoutes.KickRefund, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<KickRefundRequest>(context);
            var text = Check.Text(request.Voucher, "Voucher", 1024);
            var signer = passes ?? throw NoRoomKey();
            var voided = signer.ReadVoid(text, s.NowMs) ?? throw BadVoucher("the voucher is forged or expired");
            if (voided.KickerId != playerId)
                throw BadVoucher("the voucher is another player's");
            var item = s.Catalogs.Find(KickCatalog, KickItem)
                ?? throw new ApiError(404, BackendErrorCodes.ItemNotFound, "ItemNotFound", "Kicks are not for sale.", $"catalog {KickCatalog} has no item {KickItem}");
            var (currency, price) = item.VirtualCurrencyPrices.First();
            var refund = await s.Store.CreditAsync(playerId, currency, (int)price, "kick-refund:" + voided.Nonce, s.Credits with { IsRefund = true }, s.NowMs);
            if (!refund.Repeated)
                s.Log.LogInformation("Player {PlayerId} got back {Price} {Currency} of a kick whose player had left", playerId, price, currency);
            return Json.Ok(refund, Json.Types.AddCurrencyResponse);
        });
    }

    /// <summary>Whether the remote configuration turns kicking on now; the room servers of this backend ask it too.</summary>
    public static bool KicksOn(BackendServices s) => s.RemoteConfig.Current.TryGetValue(KicksKey, out var value) && value.AsBool();

    private static ApiError BadVoucher(string why) =>
        new(400, BackendErrorCodes.InvalidRequest, "InvalidRequest", "This kick cannot be refunded.", why);

    private static ApiError NoRoomKey() =>
        new(503, BackendErrorCodes.RoomPassesOff, "RoomPassesOff", "Kicks are not available on this server.", "the backend has no RoomKey setting");
}
