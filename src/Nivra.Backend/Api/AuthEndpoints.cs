using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Storage;

namespace Nivra.Backend.Api;

/// <summary>Logins (device, Google, Apple) and links of a Google or Apple account to the logged-in player.</summary>
public static class AuthEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapPost(BackendRoutes.LoginDevice, async context =>
        {
            var request = await Json.ReadAsync(context, Json.Types.DeviceLoginRequest);
            var deviceId = Check.Name(request.DeviceId, "DeviceId", 128);
            await LoginAsync(context, s, Providers.Device, deviceId, request.InfoRequest);
        });
        app.MapPost(BackendRoutes.LoginGoogle, async context =>
        {
            var request = await Json.ReadAsync(context, Json.Types.GoogleLoginRequest);
            var account = await s.SignIn.RedeemGoogleCodeAsync(request.ServerAuthCode);
            await LoginAsync(context, s, Providers.Google, account, request.InfoRequest);
        });
        app.MapPost(BackendRoutes.LoginApple, async context =>
        {
            var request = await Json.ReadAsync(context, Json.Types.AppleLoginRequest);
            var account = await s.SignIn.RedeemAppleTokenAsync(request.IdentityToken);
            await LoginAsync(context, s, Providers.Apple, account, request.InfoRequest);
        });
        app.MapPost(BackendRoutes.LinkGoogle, async context =>
        {
            var playerId = await s.Sessions.AuthenticateAsync(context);
            var request = await Json.ReadAsync(context, Json.Types.GoogleLoginRequest);
            var account = await s.SignIn.RedeemGoogleCodeAsync(request.ServerAuthCode);
            await LinkAsync(context, s, playerId, Providers.Google, account);
        });
        app.MapPost(BackendRoutes.LinkApple, async context =>
        {
            var playerId = await s.Sessions.AuthenticateAsync(context);
            var request = await Json.ReadAsync(context, Json.Types.AppleLoginRequest);
            var account = await s.SignIn.RedeemAppleTokenAsync(request.IdentityToken);
            await LinkAsync(context, s, playerId, Providers.Apple, account);
        });
    }

    internal static async Task LoginAsync(HttpContext context, BackendServices s, string provider, string subject, InfoRequest? parts)
    {
        var (playerId, created) = await s.Store.FindOrCreatePlayerAsync(provider, subject, s.NowMs);
        var (ticket, expires) = await s.Sessions.IssueAsync(playerId);
        if (created)
        {
            s.Log.LogInformation("New player {PlayerId} by {Provider} login", playerId, provider);
        }
        var info = await s.Store.GetPlayerInfoAsync(playerId, parts ?? InfoRequest.All, s.Seed.TitleData);
        await Json.Ok(new LoginResponse { PlayerId = playerId, SessionTicket = ticket, TicketExpires = expires, NewlyCreated = created, Info = info },
            Json.Types.LoginResponse).ExecuteAsync(context);
    }

    internal static async Task LinkAsync(HttpContext context, BackendServices s, string playerId, string provider, string subject)
    {
        try
        {
            await s.Store.LinkAsync(playerId, provider, subject, s.NowMs);
        }
        catch (ApiError e) when (e.Code == BackendErrorCodes.AccountAlreadyLinked)
        {
            s.Log.LogInformation("Link of a {Provider} account to {PlayerId} refused: {Details}", provider, playerId, e.Details);
            throw;
        }
        s.Log.LogInformation("Player {PlayerId} linked a {Provider} account", playerId, provider);
        await Json.Ok(new LinkResponse { PlayerId = playerId, Provider = provider, AccountId = subject }, Json.Types.LinkResponse).ExecuteAsync(context);
    }
}
