using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Api;

/// <summary>Ending sessions: a new login leaves older tickets valid until they expire, so a player (or a lost device) needs these.</summary>
public static class SessionEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        var signedIn = SignedInRoutes.Group(app, s.Sessions);
        signedIn.MapPost(BackendRoutes.Logout, async (HttpContext context) =>
        {
            await s.Sessions.LogoutAsync(context.Player());
            return Json.Ok(new RevokeResponse { Revoked = 1 }, Json.Types.RevokeResponse);
        });
        signedIn.MapPost(BackendRoutes.RevokeSessions, async (HttpContext context) =>
        {
            var revoked = await s.Sessions.RevokeAllAsync(context.Player().Id);
            s.Log.LogInformation("A player revoked all {Count} of his session tickets", revoked);
            return Json.Ok(new RevokeResponse { Revoked = revoked }, Json.Types.RevokeResponse);
        });
    }
}
