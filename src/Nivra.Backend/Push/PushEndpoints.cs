/*
 * Maps three POST routes onto one push hub that lives as long as the app. A signed-in client
 * registers and gets a token, then polls with that token and the last sequence number it saw,
 * while an operator holding the admin key queues messages that end the waiting polls. Shutdown and
 * the revoking of a player's sessions are wired to the same hub, so they act on the registrations
 * the routes use.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Storage;

namespace Nivra.Backend.Push;

/// <summary>Push messaging: registration for a signed-in client, its long poll, and the operator's send.</summary>
public static class PushEndpoints
{
    public const int MaxTextLength = 1000;

    public static void Map(WebApplication app, BackendServices s)
    {
        // Chosen once, by whether the store can share push between processes; the handlers below
        // capture this one instance.
        IPushHub hub = s.Store is IPushStore shared ? new SharedPushHub(shared) : new PushHub();
        app.Lifetime.ApplicationStopping.Register(hub.WakeAll);
        // PushHub has nothing to dispose, so this concerns the shared hub's database listener.
        // Disposal is started but not awaited, because the callback is synchronous.
        if (hub is IAsyncDisposable listening)
            app.Lifetime.ApplicationStopping.Register(() => _ = listening.DisposeAsync().AsTask());
        // Signing out everywhere ends the push registration too: its token must not keep polling.
        s.Sessions.WhenAllRevoked(hub.UnregisterAsync);

        SignedInRoutes.Group(app, s.Sessions).MapPost(PushRoutes.Register, async (HttpContext context) =>
        {
            var token = await hub.RegisterAsync(context.Player().Id);
            return Json.Ok(new PushRegisterResponse { Token = token }, PushJsonContext.Default.PushRegisterResponse);
        });

        app.MapPost(PushRoutes.Poll, async context =>
        {
            var request = await Json.ReadAsync<PushPollRequest>(context);
            // Null means the token has no registration and becomes a 401; an empty list is the
            // normal answer when the wait ran out.
            var messages = await hub.PollAsync(request.Token, request.After, TimeSpan.FromSeconds(PushRoutes.PollSeconds), context.RequestAborted)
                ?? throw new ApiError(401, BackendErrorCodes.NotLoggedIn, "PushTokenInvalid", "Please sign in again.",
                    "the push token is not registered (unknown, or replaced by a newer registration)");
            await Json.Ok(new PushPollResponse { Messages = messages }, PushJsonContext.Default.PushPollResponse).ExecuteAsync(context);
        });

        app.MapPost(PushRoutes.AdminSend, async context =>
        {
            ConfigEndpoints.CheckAdminKey(context, s.Options.AdminKey);
            var message = await Json.ReadAsync<PushSendRequest>(context);
            // From takes 1 to 1000 characters; Title and Body may be empty, and 1001 characters
            // are refused.
            if (message.From.Length is 0 or > MaxTextLength || message.Title.Length > MaxTextLength || message.Body.Length > MaxTextLength)
                throw ApiError.BadRequest($"From is required; From, Title and Body are at most {MaxTextLength} characters");
            // Shown to players as they are: nothing in them may break or reorder the lines they read.
            if (!Check.IsPlainName(message.From) || (message.Title.Length > 0 && !Check.IsPlainName(message.Title)) || !Check.IsPlainText(message.Body))
                throw ApiError.BadRequest("From, Title and Body take no control or direction characters (Body may break lines)");
            int delivered = await hub.SendAsync(message.To, message);
            s.Log.LogInformation("Push message from {From} queued for {Count} clients", message.From, delivered);
            await Json.Ok(new PushSendResponse { Delivered = delivered }, PushJsonContext.Default.PushSendResponse).ExecuteAsync(context);
        });
    }
}
