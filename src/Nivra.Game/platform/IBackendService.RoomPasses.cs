using Nivra.Backend.Client.Contracts;

namespace Nivra.Platform;

// Passes for the room server: who the player is at its handshake, and the receipt of a paid kick.
public partial interface IBackendService
{
    Task<RoomTokenResponse> GetRoomTokenAsync(CancellationToken ct = default);

    Task<KickPurchaseResponse> PurchaseKickAsync(string room, int actor, string playerName, CancellationToken ct = default);

    Task<AddCurrencyResponse> RefundKickAsync(string voucher, CancellationToken ct = default);
}
