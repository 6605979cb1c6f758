/*
 * Maps the login and link routes, which turn proof of an account into a provider and subject pair.
 * Login handlers take the device id as sent, or redeem a Google code or Apple token through
 * s.SignIn, then LoginAsync finds or creates the player and issues a session ticket. Link handlers
 * redeem the same way, but LinkAsync attaches the pair to the player already signed in.
 * OpenIdEndpoints calls LoginAsync and LinkAsync as well, so a change in either reaches its
 * routes.
 */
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
        // Links go on this group because they read context.Player(); logins are mapped on app
        // itself, as their callers have no ticket yet.
        var signedIn = SignedInRoutes.Group(app, s.Sessions);
        app.MapPost(BackendRoutes.LoginDevice, async (HttpContext context) =>
        {
            var request = await Json.ReadAsync<DeviceLoginRequest>(context);
            // The id becomes the subject the player is found by, so it gets the Name check: an id
            // with a hidden zero-width character would look the same yet lead to another player.
            var deviceId = Check.Name(request.DeviceId, "DeviceId", 128);
            return await LoginAsync(context, s, Providers.Device, deviceId, request.InfoRequest);
        });
        app.MapPost(BackendRoutes.LoginGoogle, async (HttpContext context) =>
        {
            var request = await Json.ReadAsync<GoogleLoginRequest>(context);
            var account = await s.SignIn.RedeemGoogleCodeAsync(request.ServerAuthCode);
            return await LoginAsync(context, s, Providers.Google, account, request.InfoRequest);
        });
        app.MapPost(BackendRoutes.LoginApple, async (HttpContext context) =>
        {
            var request = await Json.ReadAsync<AppleLoginRequest>(context);
            var account = await s.SignIn.RedeemAppleTokenAsync(request.IdentityToken);
            return await LoginAsync(context, s, Providers.Apple, account, request.InfoRequest);
        });
        signedIn.MapPost(BackendRoutes.LinkGoogle, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<GoogleLoginRequest>(context);
            // Redeemed before LinkAsync, so a code that is refused ends the request before the
            // store is asked to link anything.
            var account = await s.SignIn.RedeemGoogleCodeAsync(request.ServerAuthCode);
            return await LinkAsync(context, s, playerId, Providers.Google, account);
        });
        signedIn.MapPost(BackendRoutes.LinkApple, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<AppleLoginRequest>(context);
            var account = await s.SignIn.RedeemAppleTokenAsync(request.IdentityToken);
            return await LinkAsync(context, s, playerId, Providers.Apple, account);
        });
    }

    internal static async Task<IResult> LoginAsync(HttpContext context, BackendServices s, string provider, string subject, InfoRequest? parts)
    {
        var (playerId, created) = await s.Store.FindOrCreatePlayerAsync(provider, subject, s.NowMs);
        var (ticket, expires) = await s.Sessions.IssueAsync(playerId);
        if (created)
        {
            s.Log.LogInformation("New player {PlayerId} by {Provider} login", playerId, provider);
        }
        // Read after the player exists, so a first login gets its info in the same answer. A
        // request without InfoRequest gets all parts.
        var info = await s.Store.GetPlayerInfoAsync(playerId, parts ?? InfoRequest.All, s.Seed.TitleData);
        return Json.Ok(new LoginResponse { PlayerId = playerId, SessionTicket = ticket, TicketExpires = expires, NewlyCreated = created, Info = info },
            Json.Types.LoginResponse);
    }

    internal static async Task<IResult> LinkAsync(HttpContext context, BackendServices s, string playerId, string provider, string subject)
    {
        // Caught only to leave a log line, since the error middleware logs no ApiError or Refusal
        // answered below 500. The bare throw passes the same Refusal on, and the middleware picks
        // its status; other refusals pass through without this line.
        try
        {
            await s.Store.LinkAsync(playerId, provider, subject, s.NowMs);
        }
        catch (Refusal e) when (e.Code == BackendErrorCodes.AccountAlreadyLinked)
        {
            s.Log.LogInformation("Link of a {Provider} account to {PlayerId} refused: {Details}", provider, playerId, e.Details);
            throw;
        }
        s.Log.LogInformation("Player {PlayerId} linked a {Provider} account", playerId, provider);
        return Json.Ok(new LinkResponse { PlayerId = playerId, Provider = provider, AccountId = subject }, Json.Types.LinkResponse);
    }
}
