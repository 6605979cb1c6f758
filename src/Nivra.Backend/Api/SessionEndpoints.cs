using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Api;

/// <summary>Ending sessions: a new login leaves older tickets valid until they expire, so a player (or a lost device) needs these.</summary>
public static class SessionEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapPost(BackendRoutes.Logout, async context =>
        {
            await s.Sessions.LogoutAsync(context);
            await Json.Ok(new RevokeResponse { Revoked = 1 }, Json.Types.RevokeResponse).ExecuteAsync(context);
        });
        app.MapPost(BackendRoutes.RevokeSessions, async context =>
        {
            var revoked = await s.Sessions.RevokeAllAsync(context);
            s.Log.LogInformation("A player revoked all {Count} of his session tickets", revoked);
            await Json.Ok(new RevokeResponse { Revoked = revoked }, Json.Types.RevokeResponse).ExecuteAsync(context);
        });
    }
}
