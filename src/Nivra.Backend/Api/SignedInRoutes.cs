using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Nivra.Backend.Sessions;

namespace Nivra.Backend.Api;

/// <summary>
/// The routes that need a session: one filter checks the ticket before the handler runs, so a
/// request without a valid one is refused (2000, 2001) before its body is read. Handlers take the
/// player from <see cref="Player"/>. Filters run only on handlers that are not plain request
/// delegates, so these handlers return their result.
/// </summary>
public static class SignedInRoutes
{
    public static RouteGroupBuilder Group(WebApplication app, SessionService sessions) =>
        app.MapGroup("").AddEndpointFilter(async (invocation, next) =>
        {
            var context = invocation.HttpContext;
            context.Features.Set(await sessions.FindAsync(context));
            return await next(invocation);
        });

    /// <summary>The player the filter found; only for handlers in the group.</summary>
    public static SessionPlayer Player(this HttpContext context) =>
        context.Features.Get<SessionPlayer>() ?? throw new InvalidOperationException($"{context.Request.Path} is not in the signed-in routes");
}
