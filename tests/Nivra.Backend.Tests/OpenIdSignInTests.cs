/*
 * Follows an OpenID Connect code sign-in from end to end, with the test acting as both browser and
 * game client. SignInInBrowserAsync obtains a code from the development provider, Pkce makes the
 * verifier and challenge that tie the code to its requester, and LoginWithOpenIdAsync redeems the
 * code at a backend. One test starts a second backend to serve as a separate provider, then signs
 * ID tokens with that provider's key and gives them straight to OpenIdSignIn, so that each check
 * on a token can be seen to refuse on its own.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.SignIn;

namespace Nivra.Backend.Tests;

/// <summary>Sign-in through OpenID providers: the backend's development provider and a second one with keys of its own.</summary>
public sealed class OpenIdSignInTests
{
    /// <summary>
    /// Nothing has to listen at this address, as the redirect to it is read and not followed. The
    /// sign-in page and the later login must both be given the same value.
    /// </summary>
    private const string Redirect = "http://127.0.0.1:49152/signin";

    /// <summary>What a browser does on the provider's page: open it, type the name, submit; answers the code the redirect carries.</summary>
    private static async Task<string> SignInInBrowserAsync(Uri issuer, string account, string challenge, string nonce, string state = "st")
    {
        // Following redirects is turned off because the code is in the Location header, which an
        // automatic redirect would consume.
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var query = $"response_type=code&scope=openid&client_id={DevOpenIdProvider.ClientId}&redirect_uri={Uri.EscapeDataString(Redirect)}&state={state}&nonce={nonce}&code_challenge={challenge}&code_challenge_method=S256";
        var page = await browser.GetStringAsync(new Uri(issuer, DevOpenIdProvider.AuthorizePath + "?" + query));
        Assert.Contains("development sign-in", page);
        // The form sends back the same parameters the page was opened with. Parsing decodes them
        // first, since FormUrlEncodedContent encodes again and the redirect address would
        // otherwise be escaped twice.
        var form = System.Web.HttpUtility.ParseQueryString(query);
        var fields = form.AllKeys.ToDictionary(k => k!, k => form[k]!);
        fields["account"] = account;
        using var answer = await browser.PostAsync(new Uri(issuer, DevOpenIdProvider.AuthorizePath), new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var back = System.Web.HttpUtility.ParseQueryString(answer.Headers.Location!.Query);
        Assert.StartsWith(Redirect, answer.Headers.Location.ToString());
        // The provider must return the state unchanged, as a client uses it to match the answer to
        // its own request.
        Assert.Equal(state, back["state"]);
        return back["code"]!;
    }

    /// <summary>
    /// Makes a PKCE pair: 32 random bytes encoded as the verifier, and the challenge computed from
    /// it. The challenge goes to the provider's page, while the verifier is kept back until the
    /// code is redeemed.
    /// </summary>
    private static (string Verifier, string Challenge) Pkce()
    {
        var verifier = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        return (verifier, DevOpenIdProvider.Challenge(verifier));
    }

    [Fact]
    public async Task TheDevelopmentProvider_IsAnOpenIdProvider_AtTheStandardPaths()
    {
        await using var backend = await TestBackend.StartAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        using var discovery = JsonDocument.Parse(await http.GetStringAsync(DevOpenIdProvider.DiscoveryPath));
        var root = discovery.RootElement;
        // Uri adds a trailing slash, which the issuer does not have. Issuers are compared as exact
        // strings, so the slash has to go.
        string issuer = backend.Server.BaseAddress.ToString().TrimEnd('/');
        Assert.Equal(issuer, root.GetProperty("issuer").GetString());
        Assert.Equal(issuer + DevOpenIdProvider.AuthorizePath, root.GetProperty("authorization_endpoint").GetString());
        Assert.Equal(issuer + DevOpenIdProvider.TokenPath, root.GetProperty("token_endpoint").GetString());
        Assert.Contains("S256", root.GetProperty("code_challenge_methods_supported").EnumerateArray().Select(e => e.GetString()));
        using var keys = JsonDocument.Parse(await http.GetStringAsync(root.GetProperty("jwks_uri").GetString()));
        var key = Assert.Single(keys.RootElement.GetProperty("keys").EnumerateArray());
        // In a JSON Web Key, "d" is the RSA private exponent; whoever had it could sign tokens as
        // this provider.
        Assert.False(key.TryGetProperty("d", out _), "the published key set must hold no private part");

        var providers = await backend.NewClient().GetSignInProvidersAsync();
        // With no providers configured, both names are served by the backend's own development
        // provider.
        Assert.All(providers, p => Assert.True(p.Development && p.Issuer == issuer));
        Assert.Equal(["apple", "google"], providers.Select(p => p.Name).Order());
    }

    [Fact]
    public async Task ACode_SignsInOnce_WithItsVerifierAndNonce_AsTheSameAccountEachTime()
    {
        await using var backend = await TestBackend.StartAsync();
        var issuer = backend.Server.BaseAddress;
        var (verifier, challenge) = Pkce();
        var code = await SignInInBrowserAsync(issuer, "Alice", challenge, "n-1");
        // Builds a login that is right except for what the caller passes in, so each refusal below
        // has a single cause.
        OpenIdLoginRequest Login(string c, string v, string nonce) => new() { Provider = "google", Code = c, CodeVerifier = v, RedirectUri = Redirect, Nonce = nonce };

        // The order matters: the wrong verifier comes first, while the code is still unspent. The
        // nonce sits inside the ID token, so it can be compared only after the code has been
        // exchanged.
        var refused = new (string What, OpenIdLoginRequest Request)[]
        {
            ("another verifier", Login(code, Pkce().Verifier, "n-1")),
            ("another nonce", Login(code, verifier, "n-2")),
            ("a forged code", Login(code[..^3] + "AAA", verifier, "n-1")),
        };
        foreach (var (what, request) in refused)
        {
            var error = await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().LoginWithOpenIdAsync(request));
            Assert.True(error.Code == BackendErrorCodes.InvalidSignIn, $"{what}: {error.Code} {error.Message}");
        }

        // A refused nonce spent the code at the provider; a fresh sign-in goes through, as Alice.
        code = await SignInInBrowserAsync(issuer, "Alice", challenge, "n-1");
        var first = await backend.NewClient().LoginWithOpenIdAsync(Login(code, verifier, "n-1"));
        // This repeats the successful request exactly, so the one thing wrong with it is that the
        // code has been used.
        var reused = await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().LoginWithOpenIdAsync(Login(code, verifier, "n-1")));
        Assert.Equal(BackendErrorCodes.InvalidSignIn, reused.Code);
        // The account is typed in lower case this time and must lead to the same player, so
        // "Alice" and "alice" are one account.
        var again = await backend.NewClient().LoginWithOpenIdAsync(Login(await SignInInBrowserAsync(issuer, "alice", challenge, "n-3"), verifier, "n-3"));
        Assert.True(first.NewlyCreated);
        Assert.Equal(first.PlayerId, again.PlayerId);
    }

    [Fact]
    public async Task IdTokens_AreCheckedForSignatureIssuerAudienceExpiryAndNonce()
    {
        // On SQLite whatever the suite runs on: the test signs tokens with the provider's key from its data folder.
        await using var other = await TestBackend.StartAsync(o => o with { Store = null });
        string otherIssuer = other.Server.BaseAddress.ToString().TrimEnd('/');
        // Only Apple is pointed at the other backend, which makes that backend an outside provider
        // with a signing key of its own.
        await using var backend = await TestBackend.StartAsync(o => o with { OpenIdProviders = [new OpenIdProviderOptions("apple", otherIssuer, DevOpenIdProvider.ClientId)] });

        // Apple is the other provider; a sign-in there passes here, and never as Google.
        var (verifier, challenge) = Pkce();
        var login = await backend.NewClient().LoginWithOpenIdAsync(new OpenIdLoginRequest
        {
            Provider = "apple", Code = await SignInInBrowserAsync(other.Server.BaseAddress, "bob", challenge, "n"), CodeVerifier = verifier, RedirectUri = Redirect, Nonce = "n",
        });
        Assert.True(login.NewlyCreated);
        // A new code is fetched because the login above spent the first one. Reusing that would be
        // refused for the wrong reason and prove nothing about the provider's name.
        var otherCode = await SignInInBrowserAsync(other.Server.BaseAddress, "bob", challenge, "n");
        var asGoogle = await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().LoginWithOpenIdAsync(new OpenIdLoginRequest
        {
            Provider = "google", Code = otherCode, CodeVerifier = verifier, RedirectUri = Redirect, Nonce = "n",
        }));
        Assert.Equal(BackendErrorCodes.InvalidSignIn, asGoogle.Code);

        // Tokens made by hand with the other provider's own key, one fault each.
        var real = OpenIdKey.Load(other.Options.DataDirectory, null);
        // Token times come from the same clock that is handed to OpenIdSignIn below; the wall
        // clock could differ from it.
        var now = other.Clock.GetUtcNow().UtcDateTime;
        // With its defaults this gives a valid token, and each argument changes one property.
        // Validity starts ten minutes back so that a token that expired five minutes ago still
        // ends after it began, leaving expiry as its one fault.
        string Token(SecurityKey key, string audience = DevOpenIdProvider.ClientId, string nonce = "n", DateTime? expires = null, string? issuer = null) =>
            new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
            {
                Issuer = issuer ?? otherIssuer, Audience = audience, IssuedAt = now.AddMinutes(-10), NotBefore = now.AddMinutes(-10), Expires = expires ?? now.AddMinutes(5),
                Subject = new ClaimsIdentity([new Claim("sub", "bob"), new Claim("nonce", nonce)]),
                SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
            });
        // The checker is called directly, without a login over HTTP. It is told the issuer but
        // given no key, so the other backend must stay up while the tokens are checked.
        var verifierAtBackend = new OpenIdSignIn([new OpenIdProviderOptions("apple", otherIssuer, DevOpenIdProvider.ClientId)], other.Clock, new HttpClient());
        var apple = verifierAtBackend.Find("apple")!;
        // The untouched token has to pass and yield its subject. Without this, the refusals below
        // could come from a mistake in the Token helper.
        Assert.Equal("bob", await verifierAtBackend.CheckIdTokenAsync(apple, Token(real), "n", default));
        // The two forged tokens fail in different ways. The first names a key id the provider does
        // not have; the second uses the real id with a foreign key, so finding the key succeeds
        // and the signature itself has to be checked.
        var faults = new (string What, string Token)[]
        {
            ("forged", Token(new RsaSecurityKey(RSA.Create(2048)) { KeyId = "someone-else" })),
            ("forged under the real key id", Token(new RsaSecurityKey(RSA.Create(2048)) { KeyId = real.KeyId })),
            ("expired", Token(real, expires: now.AddMinutes(-5))),
            ("for another audience", Token(real, audience: "another-app")),
            ("from another issuer", Token(real, issuer: "http://127.0.0.1:1")),
            ("with another nonce", Token(real, nonce: "stolen")),
        };
        foreach (var (what, token) in faults)
        {
            // No client stands between the test and the checker, so the server's own Refusal
            // arrives here instead of a BackendException.
            var error = await Assert.ThrowsAsync<Refusal>(() => verifierAtBackend.CheckIdTokenAsync(apple, token, "n", default));
            Assert.True(error.Code == BackendErrorCodes.InvalidSignIn, what);
        }
    }
}
