/*
 * Forwards the room-pass calls to the backend client and returns its tasks as they are, so
 * failures and cancellation reach the awaiting caller unchanged.
 */
using Nivra.Backend.Client.Contracts;

namespace Nivra.Platform.Adapters;

public sealed partial class BackendAdapter
{
    public Task<RoomTokenResponse> GetRoomTokenAsync(CancellationToken ct = default) => client.GetRoomTokenAsync(ct);

    public Task<KickPurchaseResponse> PurchaseKickAsync(string room, int actor, string playerName, CancellationToken ct = default) =>
        client.PurchaseKickAsync(room, actor, playerName, ct);

    /// <summary>
    /// The voucher is the one IMultiplayerService.KickVoided raises, not the receipt passed to
    /// Kick.
    /// </summary>
    public Task<AddCurrencyResponse> RefundKickAsync(string voucher, CancellationToken ct = default) => client.RefundKickAsync(voucher, ct);
}
