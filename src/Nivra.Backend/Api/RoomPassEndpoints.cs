using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Realtime.Passes;

namespace Nivra.Backend.Api;

/// <summary>
/// Passes for the room server, signed with the key it shares with us: a room token saying who the
/// player is, and the receipt of a paid kick. Without a room key both routes answer 2040.
/// </summary>
public static class RoomPassEndpoints
{
    public const string KickCatalog = "Other";
    public const string KickItem = "Kick";
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan ReceiptLifetime = TimeSpan.FromMinutes(2);

    public static void Map(WebApplication app, BackendServices s)
    {
        var passes = s.Options.RoomKey is { } text
            ? new RoomPasses(RoomPasses.ParseKey(text) ?? throw new BackendStartException("the RoomKey setting is not base64 of at least 32 bytes"))
            : null;

        app.MapPost(RoomPassRoutes.RoomToken, async context =>
        {
            var playerId = await s.Sessions.AuthenticateAsync(context);
            await Json.ReadAsync(context, Json.Types.RoomTokenRequest);
            var signer = passes ?? throw NoRoomKey();
            var name = (await s.Store.GetPlayerInfoAsync(playerId, new InfoRequest { Profile = true }, s.Seed.TitleData)).Profile?.DisplayName ?? "";
            long expires = s.NowMs + (long)TokenLifetime.TotalMilliseconds;
            var token = signer.Issue(new RoomToken(playerId, name, expires));
            await Json.Ok(new RoomTokenResponse { Token = token, ExpiresMs = expires }, Json.Types.RoomTokenResponse).ExecuteAsync(context);
        });

        app.MapPost(RoomPassRoutes.Kick, async context =>
        {
            var playerId = await s.Sessions.AuthenticateAsync(context);
            var request = await Json.ReadAsync(context, Json.Types.KickPurchaseRequest);
            var room = Check.Text(request.Room, "Room", 64);
            var kicked = Check.Text(request.PlayerName, "PlayerName", 64);
            Check.Positive(request.Actor, "Actor");
            var signer = passes ?? throw NoRoomKey();
            var item = s.Catalogs.Find(KickCatalog, KickItem)
                ?? throw new ApiError(404, BackendErrorCodes.ItemNotFound, "ItemNotFound", "Kicks are not for sale.", $"catalog {KickCatalog} has no item {KickItem}");
            var (currency, price) = item.VirtualCurrencyPrices.First();
            var sale = await s.Store.PurchaseAsync(playerId, item, currency, (int)price, s.Catalogs.IsConsumed(KickCatalog), s.NowMs);
            long expires = s.NowMs + (long)ReceiptLifetime.TotalMilliseconds;
            var receipt = signer.Issue(new KickReceipt(playerId, room, request.Actor, kicked, expires, RoomPasses.NewNonce()));
            s.Log.LogInformation("Player {PlayerId} bought a kick of #{Actor} in a room", playerId, request.Actor);
            await Json.Ok(new KickPurchaseResponse { Receipt = receipt, ExpiresMs = expires, Currency = sale.Currency, Balance = sale.Balance },
                Json.Types.KickPurchaseResponse).ExecuteAsync(context);
        });
    }

    private static ApiError NoRoomKey() =>
        new(503, BackendErrorCodes.RoomPassesOff, "RoomPassesOff", "Kicks are not available on this server.", "the backend has no RoomKey setting");
}
