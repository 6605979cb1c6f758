/*
 * Serves an OpenID authorization code flow with PKCE over the routes that Map registers. The
 * sign-in page carries the request in hidden fields; its POST checks the request again, signs
 * account and request into a code, stores a grant for it and redirects to the game. The token
 * route opens the code, compares it with the token request, consumes the grant and answers an ID
 * token signed with the RSA key whose public half the keys route publishes. Issuer must be set
 * before requests arrive, since the discovery document and the ID tokens carry it.
 */
using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Nivra.Backend.Sessions;
using Nivra.Backend.Storage;
using Nivra.Passes;

namespace Nivra.Backend.SignIn;

/// <summary>
/// The development sign-in as an OpenID provider of its own, at the standard paths: discovery, keys,
/// an authorization page where one types an account name, and a token endpoint that takes the code
/// with its PKCE verifier (S256) and answers a signed ID token. The game and the backend run the same
/// code for it as for a real provider. Codes are signed and single use, so any process of a shared
/// database redeems them.
/// </summary>
public sealed class DevOpenIdProvider
{
    /// <summary>
    /// The one client Problem() accepts. It travels inside the code and becomes the ID token's
    /// audience.
    /// </summary>
    public const string ClientId = "nivra-game";
    public const string DiscoveryPath = "/.well-known/openid-configuration";
    public const string KeysPath = "/v1/dev-signin/openid/keys";
    public const string AuthorizePath = "/v1/dev-signin/openid/authorize";
    public const string TokenPath = "/v1/dev-signin/openid/token";
    /// <summary>
    /// Marks this provider's grants in the store. Saving and consuming must use the same value, or
    /// a code could not be redeemed.
    /// </summary>
    private const string GrantProvider = "openid-dev";
    /// <summary>
    /// Limits both the signed code and its stored grant, which get the same expiry time.
    /// </summary>
    private static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(5);

    private readonly IBackendStore _store;
    private readonly TimeProvider _time;
    private readonly RsaSecurityKey _key;
    /// <summary>
    /// Signs and opens authorization codes. It is derived from the signing key under a label of its
    /// own, so processes must be given the same signing key to redeem each other's codes.
    /// </summary>
    private readonly byte[] _codeKey;

    public DevOpenIdProvider(IBackendStore store, TimeProvider time, RsaSecurityKey key, byte[] signingKey)
    {
        _store = store;
        _time = time;
        _key = key;
        _codeKey = SignedFields.DeriveKey(signingKey, "nivra openid code");
    }

    /// <summary>The backend's own address without the trailing slash; known once it listens.</summary>
    public string Issuer { get; set; } = "";

    public void Map(WebApplication app)
    {
        // The body is built anew for each request, so it shows the Issuer set after the routes
        // were mapped.
        app.MapGet(DiscoveryPath, context => WriteJson(context, 200, w =>
        {
            w.WriteString("issuer", Issuer);
            w.WriteString("authorization_endpoint", Issuer + AuthorizePath);
            w.WriteString("token_endpoint", Issuer + TokenPath);
            w.WriteString("jwks_uri", Issuer + KeysPath);
            WriteArray(w, "response_types_supported", "code");
            WriteArray(w, "grant_types_supported", "authorization_code");
            WriteArray(w, "subject_types_supported", "public");
            WriteArray(w, "id_token_signing_alg_values_supported", SecurityAlgorithms.RsaSha256);
            WriteArray(w, "code_challenge_methods_supported", "S256");
            WriteArray(w, "scopes_supported", "openid");
            WriteArray(w, "token_endpoint_auth_methods_supported", "none");
        }));
        app.MapGet(KeysPath, context => WriteJson(context, 200, w =>
        {
            // Exports the public parameters alone: the modulus and exponent are what a client
            // needs to check an ID token's signature. The key id lets it match this entry to the
            // token's header.
            var p = _key.Rsa.ExportParameters(includePrivateParameters: false);
            w.WriteStartArray("keys");
            w.WriteStartObject();
            w.WriteString("kty", "RSA");
            w.WriteString("use", "sig");
            w.WriteString("alg", SecurityAlgorithms.RsaSha256);
            w.WriteString("kid", _key.KeyId);
            w.WriteString("n", Base64UrlEncoder.Encode(p.Modulus));
            w.WriteString("e", Base64UrlEncoder.Encode(p.Exponent));
            w.WriteEndObject();
            w.WriteEndArray();
        }));
        app.MapGet(AuthorizePath, context =>
        {
            // A bad request gets an error page here rather than a redirect, because its redirect
            // address may be the very thing that failed the check.
            var request = AuthorizeRequest.From(context.Request.Query);
            return request.Problem() is { } problem ? Page(context, 400, ErrorPage(problem)) : Page(context, 200, SignInPage(request, null));
        });
        app.MapPost(AuthorizePath, AuthorizeAsync);
        app.MapPost(TokenPath, TokenAsync);
    }

    private async Task AuthorizeAsync(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync();
        // The fields come back from the browser and may differ from what the GET checked, so they
        // are checked again before anything is signed or redirected.
        var request = AuthorizeRequest.From(form);
        if (request.Problem() is { } problem)
        {
            await Page(context, 400, ErrorPage(problem));
            return;
        }
        if (form.ContainsKey("cancel"))
        {
            // Problem() has refused an address with a query or fragment, so "?" can be appended
            // directly. The state goes back escaped, which lets the game match the answer to its
            // request.
            context.Response.Redirect(request.RedirectUri + "?error=access_denied&state=" + Uri.EscapeDataString(request.State));
            return;
        }
        string account;
        try
        {
            account = DevSignInService.NormalizeAccount(form["account"]);
        }
        catch (Refusal e)
        {
            // Shows the form again with the reason and the same request in its hidden fields, so
            // the player can correct the name without starting over.
            await Page(context, 400, SignInPage(request, e.Message));
            return;
        }
        var expires = _time.GetUtcNow() + CodeLifetime;
        var jti = RoomPasses.NewNonce();
        // The order of the fields is a contract with TokenAsync, which reads them by index: 0
        // account, 1 client, 2 redirect address, 3 challenge, 4 nonce, 5 expiry in Unix
        // milliseconds, 6 the code's own id. Adding or moving one means changing the count and the
        // indexes there too.
        var code = SignedFields.Sign(_codeKey, account, request.ClientId, request.RedirectUri, request.CodeChallenge, request.Nonce,
            expires.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), jti);
        // Saved before the redirect, so the grant exists by the time the game redeems the code.
        // The store gets a hash of the code's id, not the id itself.
        await _store.SaveSignInGrantAsync(SessionService.Hash(jti), GrantProvider, account, expires.ToUnixTimeMilliseconds());
        context.Response.Redirect($"{request.RedirectUri}?code={Uri.EscapeDataString(code)}&state={Uri.EscapeDataString(request.State)}");
    }

    private async Task TokenAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            await TokenError(context, "invalid_request", "the token request is a form");
            return;
        }
        var form = await context.Request.ReadFormAsync();
        // Null unless the signature holds and there are exactly the seven fields AuthorizeAsync
        // signed.
        var f = SignedFields.Open(_codeKey, form["code"].ToString(), 7);
        long nowMs = _time.GetUtcNow().ToUnixTimeMilliseconds();
        // The first failing check gives the answer, and the order matters. The null check comes
        // before any field is read, and the grant is consumed last, so a request with a wrong
        // verifier or address does not use up the code. Expiry is exclusive: a code made at
        // 1,000,000 ms expires at 1,300,000 and is refused from that millisecond on. The consumed
        // grant must name the same account as the code; a second use finds no such grant.
        string? problem =
            form["grant_type"] != "authorization_code" ? "only the authorization code grant is served"
            : f is null ? "the code is forged or malformed"
            : !long.TryParse(f[5], out var expiresMs) || expiresMs <= nowMs ? "the code has expired"
            : f[1] != form["client_id"] ? "the code was issued to another client"
            : f[2] != form["redirect_uri"] ? "the redirect address differs from the authorization request's"
            : f[3] != Challenge(form["code_verifier"].ToString()) ? "the PKCE verifier does not match the challenge"
            : await _store.ConsumeSignInGrantAsync(SessionService.Hash(f[6]), GrantProvider, nowMs) != f[0] ? "the code was used already"
            : null;
        if (problem is not null)
        {
            await TokenError(context, "invalid_grant", problem);
            return;
        }
        var now = _time.GetUtcNow().UtcDateTime;
        // Reaching this point proves f is not null. The subject is the account name, and the nonce
        // is the one from the authorization request, by which the game can tell that the token
        // answers its own sign-in.
        var idToken = new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = f![1],
            Subject = new ClaimsIdentity([new Claim("sub", f[0]), new Claim("nonce", f[4])]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + TokenLifetime,
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.RsaSha256),
        });
        await WriteJson(context, 200, w =>
        {
            // The access token grants nothing here; clients expect one beside the ID token.
            w.WriteString("access_token", Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24)));
            w.WriteString("token_type", "Bearer");
            // The ID token's lifetime in seconds: 5 minutes give 300.
            w.WriteNumber("expires_in", (int)TokenLifetime.TotalSeconds);
            w.WriteString("id_token", idToken);
            w.WriteString("scope", "openid");
        });
    }

    /// <summary>The S256 challenge of a PKCE verifier: base64url of its SHA-256.</summary>
    public static string Challenge(string verifier) => Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private static Task TokenError(HttpContext context, string error, string description) =>
        WriteJson(context, 400, w =>
        {
            w.WriteString("error", error);
            w.WriteString("error_description", description);
        });

    /// <summary>
    /// Writes one JSON object, whose braces are added here; the callback writes the properties and
    /// must close the arrays and objects it opens. Caching is forbidden because some of these
    /// answers carry tokens.
    /// </summary>
    private static async Task WriteJson(HttpContext context, int status, Action<Utf8JsonWriter> body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, since disposing flushes what it still
        // holds. The finished bytes then go out in one asynchronous write, so a callback that
        // throws leaves no half-written body.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        await context.Response.Body.WriteAsync(buffer.ToArray());
    }

    /// <summary>
    /// A property holding an array with a single string, because the discovery document lists
    /// supported values as arrays even where there is one.
    /// </summary>
    private static void WriteArray(Utf8JsonWriter w, string name, string value)
    {
        w.WriteStartArray(name);
        w.WriteStringValue(value);
        w.WriteEndArray();
    }

    private static Task Page(HttpContext context, int status, string html)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        // Nothing on it may be framed or scripted by another page. (No form-action: the form's answer
        // redirects to the game's own loopback address, which browsers would hold to it.)
        context.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";
        return context.Response.WriteAsync(html);
    }

    /// <summary>
    /// With two dollar signs, single braces are literal CSS and double braces insert values. The
    /// hidden fields bring the whole request back with the POST, so the server remembers nothing
    /// between page and form. Response type and challenge method are written as constants, since
    /// Problem() has admitted no other values.
    /// </summary>
    private static string SignInPage(AuthorizeRequest r, string? error) => $$"""
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><title>Nivra – development sign-in</title>
        <style>
        body { background:#151821; color:#eef0f5; font-family:'DejaVu Sans',sans-serif; display:flex; justify-content:center; padding-top:12vh; }
        main { background:#1f2430; border-radius:14px; padding:32px 40px; width:420px; }
        h1 { font-size:22px; margin:0 0 6px; } p { color:#aab0bf; font-size:14px; }
        input[type=text] { width:100%; box-sizing:border-box; padding:10px; font-size:16px; border-radius:8px; border:1px solid #3a4150; background:#12151c; color:#eef0f5; }
        .row { display:flex; justify-content:flex-end; gap:12px; margin-top:20px; }
        button { padding:10px 20px; font-size:15px; border-radius:8px; border:0; cursor:pointer; }
        .go { background:#fa9e21; color:#151821; } .cancel { background:#3a4150; color:#eef0f5; }
        .error { color:#ff7a6e; }
        </style></head>
        <body><main>
        <h1>Nivra development sign-in</h1>
        <p>This is the development sign-in of this Nivra server, not a real account provider: any name signs in as that account.</p>
        {{(error is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(error)}</p>")}}
        <form method="post" action="{{AuthorizePath}}">
        {{Hidden("response_type", "code")}}{{Hidden("scope", r.Scope)}}{{Hidden("client_id", r.ClientId)}}{{Hidden("redirect_uri", r.RedirectUri)}}
        {{Hidden("state", r.State)}}{{Hidden("nonce", r.Nonce)}}{{Hidden("code_challenge", r.CodeChallenge)}}{{Hidden("code_challenge_method", "S256")}}
        <label for="account"><p>Account name</p></label>
        <input type="text" id="account" name="account" maxlength="64" autofocus autocomplete="username">
        <div class="row"><button class="cancel" type="submit" name="cancel" value="1">Cancel</button><button class="go" type="submit" name="signin" value="1">Sign in</button></div>
        </form></main></body></html>
        """;

    private static string ErrorPage(string problem) =>
        $"<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nivra – development sign-in</title></head><body><h1>Nivra development sign-in</h1><p>This sign-in request cannot be served: {WebUtility.HtmlEncode(problem)}.</p></body></html>";

    /// <summary>
    /// The value comes from the request and is HTML-encoded so that a quote cannot end the
    /// attribute. The name is inserted as it is, so pass a literal.
    /// </summary>
    private static string Hidden(string name, string value) => $"<input type=\"hidden\" name=\"{name}\" value=\"{WebUtility.HtmlEncode(value)}\">";

    /// <summary>What an authorization request asks, from the query or the form.</summary>
    private sealed record AuthorizeRequest(string ResponseType, string Scope, string ClientId, string RedirectUri, string State, string Nonce, string CodeChallenge, string ChallengeMethod)
    {
        public static AuthorizeRequest From(IEnumerable<KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues>> values)
        {
            // A parameter given twice is joined with a comma: state=a&state=b is read as "a,b".
            var d = values.ToDictionary(v => v.Key, v => v.Value.ToString(), StringComparer.Ordinal);
            // A missing parameter reads as an empty string, which Problem() refuses for the fields
            // it checks, so no null reaches the record.
            string Get(string key) => d.TryGetValue(key, out var v) ? v : "";
            return new(Get("response_type"), Get("scope"), Get("client_id"), Get("redirect_uri"), Get("state"), Get("nonce"), Get("code_challenge"), Get("code_challenge_method"));
        }

        /// <summary>
        /// The first reason the request cannot be served, or null when it can. The client id is
        /// qualified because the record's own ClientId hides the constant. The scope must contain
        /// "openid" as a whole word, so "openid profile" passes and "openidx" does not. A challenge
        /// has at least 43 characters because the 32 bytes of a SHA-256 make 43 in unpadded
        /// base64url; whether it matches the verifier is checked at the token route.
        /// </summary>
        public string? Problem() =>
            ClientId != DevOpenIdProvider.ClientId ? "the client is not the game"
            // Native apps get the answer on a loopback port of their own; nothing else may receive a code.
            : !Uri.TryCreate(RedirectUri, UriKind.Absolute, out var to) || to.Scheme != "http" || !to.IsLoopback || to.Query.Length > 0 || to.Fragment.Length > 0
                ? "the redirect address is not a loopback address of this machine"
            : ResponseType != "code" ? "only the authorization code flow is served"
            : !Scope.Split(' ').Contains("openid") ? "the scope lacks openid"
            : ChallengeMethod != "S256" || CodeChallenge.Length is < 43 or > 128 ? "a PKCE challenge (S256) is required"
            : State.Length is 0 or > 512 || Nonce.Length is 0 or > 512 ? "a state and a nonce are required"
            : null;
    }
}
