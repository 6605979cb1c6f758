/*
 * Lists the configured OpenID providers and lets a player log in or link an account with one of
 * them. RedeemAsync turns the authorization code into a provider and subject pair for both routes.
 * The pair then goes to AuthEndpoints.LoginAsync or LinkAsync, so tickets, player creation and
 * link refusals work as they do for the other sign-ins.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.SignIn;
using Nivra.Backend.Storage;

namespace Nivra.Backend.Api;

/// <summary>Sign-in and links with OpenID providers: the game brings the authorization code, we redeem and check it.</summary>
public static class OpenIdEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        var signedIn = SignedInRoutes.Group(app, s.Sessions);
        // Open to callers without a session, since a client needs the issuer and client id before
        // it can sign in.
        app.MapGet(BackendRoutes.SignInProviders, () => Json.Ok(new OpenIdProvidersResponse
        {
            Providers = s.OpenId.Providers.Select(p => new OpenIdProviderInfo { Name = p.Name, Issuer = p.Issuer, ClientId = p.ClientId, Development = p.IsDevelopment }).ToList(),
        }, Json.Types.OpenIdProvidersResponse));
        app.MapPost(BackendRoutes.LoginOpenId, async (HttpContext context) =>
        {
            var request = await Json.ReadAsync<OpenIdLoginRequest>(context);
            var (provider, subject) = await RedeemAsync(s, request, context.RequestAborted);
            return await AuthEndpoints.LoginAsync(context, s, provider, subject, request.InfoRequest);
        });
        signedIn.MapPost(BackendRoutes.LinkOpenId, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<OpenIdLoginRequest>(context);
            var (provider, subject) = await RedeemAsync(s, request, context.RequestAborted);
            return await AuthEndpoints.LinkAsync(context, s, playerId, provider, subject);
        });
    }

    private static async Task<(string Provider, string Subject)> RedeemAsync(BackendServices s, OpenIdLoginRequest request, CancellationToken ct)
    {
        // Being configured is not enough: the name must also pass IsAccountProvider. The refusal
        // lists the configured names.
        var provider = s.OpenId.Find(request.Provider) is { } found && Providers.IsAccountProvider(found.Name)
            ? found
            : throw ApiError.BadRequest($"Provider is none of this backend's sign-in providers ({string.Join(", ", s.OpenId.Providers.Select(p => p.Name))})");
        // The field checks run as arguments, so a missing or overlong field is refused before
        // RedeemCodeAsync starts.
        var subject = await s.OpenId.RedeemCodeAsync(provider,
            Check.Text(request.Code, "Code", 2048), Check.Text(request.CodeVerifier, "CodeVerifier", 128),
            Check.Text(request.RedirectUri, "RedirectUri", 512), Check.Text(request.Nonce, "Nonce", 512), ct);
        // Lower case makes the stored key independent of how the configuration spells the name:
        // "Example" and "example" lead to the same player. Changing this would cut existing
        // accounts off from their players.
        return (provider.Name.ToLowerInvariant(), subject);
    }
}
