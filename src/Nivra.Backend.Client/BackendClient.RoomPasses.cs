using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

public sealed partial class BackendClient
{
    /// <summary>A fresh room token naming the signed-in player and his display name.</summary>
    public Task<RoomTokenResponse> GetRoomTokenAsync(CancellationToken ct = default) =>
        PostAsync(RoomPassRoutes.RoomToken, new RoomTokenRequest(), Json.RoomTokenRequest, Json.RoomTokenResponse, ct);

    /// <summary>Buys a kick of one player of one room; the answer's receipt is what the room server carries the kick out on.</summary>
    public Task<KickPurchaseResponse> PurchaseKickAsync(string room, int actor, string playerName, CancellationToken ct = default) =>
        PostAsync(RoomPassRoutes.Kick, new KickPurchaseRequest { Room = room, Actor = actor, PlayerName = playerName },
            Json.KickPurchaseRequest, Json.KickPurchaseResponse, ct);

    /// <summary>Gets back a voided kick's price; a voucher refunded before answers the same balance again (Repeated).</summary>
    public Task<AddCurrencyResponse> RefundKickAsync(string voucher, CancellationToken ct = default) =>
        PostAsync(RoomPassRoutes.KickRefund, new KickRefundRequest { Voucher = voucher }, Json.KickRefundRequest, Json.AddCurrencyResponse, ct);
}
