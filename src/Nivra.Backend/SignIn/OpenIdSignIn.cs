using System.Collections.Concurrent;
using Duende.IdentityModel.Client;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Nivra.Backend.SignIn;

/// <summary>
/// Signs players in with an OpenID provider: exchanges the authorization code the game received (with
/// its PKCE verifier) at the provider's token endpoint, then checks the ID token: the signature against
/// the provider's published keys (cached, fetched again on an unknown key id), the issuer, the audience
/// (our client id), the expiry and the nonce the game sent. The provider's subject is the account.
/// </summary>
public sealed class OpenIdSignIn
{
    private static readonly TimeSpan Skew = TimeSpan.FromSeconds(30);
    private static readonly JsonWebTokenHandler Tokens = new();
    private readonly List<OpenIdProviderOptions> _providers;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly ConcurrentDictionary<string, ConfigurationManager<OpenIdConnectConfiguration>> _configurations = new(StringComparer.Ordinal);

    public OpenIdSignIn(IEnumerable<OpenIdProviderOptions> providers, TimeProvider time, HttpClient http)
    {
        _providers = providers.ToList();
        _time = time;
        _http = http;
    }

    /// <summary>The providers players may sign in with, as the game is told of them.</summary>
    public IReadOnlyList<OpenIdProviderOptions> Providers => _providers;

    /// <summary>Once the backend listens: the development provider serves each of <paramref name="names"/> not configured otherwise.</summary>
    public void AddDevelopmentProvider(string issuer, params string[] names)
    {
        foreach (var name in names.Where(n => !_providers.Any(p => p.Name.Equals(n, StringComparison.OrdinalIgnoreCase))))
            _providers.Add(new OpenIdProviderOptions(name, issuer, DevOpenIdProvider.ClientId) { IsDevelopment = true });
    }

    public OpenIdProviderOptions? Find(string? name) =>
        _providers.FirstOrDefault(p => p.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The provider's subject for the code; 2006 (InvalidSignIn) for anything the provider or the checks refuse.</summary>
    public async Task<string> RedeemCodeAsync(OpenIdProviderOptions provider, string code, string verifier, string redirectUri, string nonce, CancellationToken ct)
    {
        var configurations = Configurations(provider);
        OpenIdConnectConfiguration configuration;
        try
        {
            configuration = await configurations.GetConfigurationAsync(ct);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
        {
            throw SignInRefusals.ProviderUnavailable($"{provider.Name}'s discovery document at {provider.Issuer}: {e.Message}");
        }
        var answer = await _http.RequestAuthorizationCodeTokenAsync(new AuthorizationCodeTokenRequest
        {
            Address = configuration.TokenEndpoint,
            ClientId = provider.ClientId,
            ClientSecret = provider.ClientSecret,
            // A public client (no secret, as a native app is) names itself in the form.
            ClientCredentialStyle = provider.ClientSecret is null ? ClientCredentialStyle.PostBody : ClientCredentialStyle.AuthorizationHeader,
            Code = code,
            RedirectUri = redirectUri,
            CodeVerifier = verifier,
        }, ct);
        if (answer.IsError || answer.IdentityToken is not { Length: > 0 } idToken)
            throw SignInRefusals.InvalidSignIn($"{provider.Name} refused the code: {answer.Error} {answer.ErrorDescription}".TrimEnd());
        return await CheckIdTokenAsync(provider, idToken, nonce, ct);
    }

    /// <summary>The subject of a valid ID token of <paramref name="provider"/> carrying <paramref name="nonce"/>.</summary>
    public async Task<string> CheckIdTokenAsync(OpenIdProviderOptions provider, string idToken, string nonce, CancellationToken ct)
    {
        var configurations = Configurations(provider);
        var result = await ValidateAsync(provider, idToken, await configurations.GetConfigurationAsync(ct));
        if (result.Exception is SecurityTokenSignatureKeyNotFoundException)
        {
            // A key id we have not seen: the provider may have rolled its keys since we read them.
            configurations.RequestRefresh();
            result = await ValidateAsync(provider, idToken, await configurations.GetConfigurationAsync(ct));
        }
        if (!result.IsValid)
            throw SignInRefusals.InvalidSignIn($"{provider.Name}'s ID token was refused: {result.Exception?.GetType().Name}: {result.Exception?.Message}");
        if (!result.Claims.TryGetValue("nonce", out var said) || said as string != nonce || nonce.Length == 0)
            throw SignInRefusals.InvalidSignIn($"{provider.Name}'s ID token carries another nonce than the sign-in asked for");
        return result.Claims.TryGetValue("sub", out var sub) && sub is string { Length: > 0 and <= 255 } subject
            ? subject
            : throw SignInRefusals.InvalidSignIn($"{provider.Name}'s ID token names no subject");
    }

    private Task<TokenValidationResult> ValidateAsync(OpenIdProviderOptions provider, string idToken, OpenIdConnectConfiguration configuration) =>
        Tokens.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = configuration.Issuer is { Length: > 0 } issuer ? issuer : provider.Issuer,
            ValidAudience = provider.ClientId,
            IssuerSigningKeys = configuration.SigningKeys,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateIssuerSigningKey = true,
            // Our clock, not the machine's: tests and operators step it.
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = _time.GetUtcNow().UtcDateTime;
                return expires is { } e && now < e + Skew && (notBefore is not { } nb || nb - Skew <= now);
            },
        });

    private ConfigurationManager<OpenIdConnectConfiguration> Configurations(OpenIdProviderOptions provider) =>
        _configurations.GetOrAdd(provider.Issuer, issuer => new ConfigurationManager<OpenIdConnectConfiguration>(
            issuer.TrimEnd('/') + DevOpenIdProvider.DiscoveryPath,
            new OpenIdConnectConfigurationRetriever(),
            // Plain HTTP only to a provider on this machine (the development one).
            new HttpDocumentRetriever(_http) { RequireHttps = !BindAddress.IsLoopback(issuer) }));
}
