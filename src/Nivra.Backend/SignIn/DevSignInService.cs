/*
 * Issues and redeems two kinds of sign-in credential for a named account: an opaque random code
 * and a signed three-part token. Both issue methods save a grant under a hash, with provider,
 * account and expiry, before handing the credential out, and both redeem methods consume that
 * grant through the store. The code means nothing without its grant, whereas the token carries its
 * own claims, which are checked first. Issuing and redeeming must therefore share the same store,
 * and for tokens also the same key, issuer and audience.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Nivra.Backend.Sessions;
using Nivra.Backend.Storage;
using Nivra.Passes;

namespace Nivra.Backend.SignIn;

/// <summary>
/// The development sign-in provider: for an account name it issues a one-time server auth code (Google style)
/// or an HMAC-signed identity token (Apple style), and it verifies both at login. Every grant is single use.
/// </summary>
public sealed class DevSignInService
{
    /// <summary>
    /// Redemption refuses a code without this exact prefix, so changing it invalidates codes still
    /// waiting to be redeemed.
    /// </summary>
    private const string CodePrefix = "dsc1.";
    private readonly IBackendStore _store;
    private readonly TimeProvider _time;
    private readonly byte[] _key;
    private readonly string _issuer;
    private readonly string _audience;
    private readonly TimeSpan _lifetime;

    public DevSignInService(IBackendStore store, TimeProvider time, byte[] key, string issuer, string audience, TimeSpan lifetime)
    {
        _store = store;
        _time = time;
        _key = key;
        _issuer = issuer;
        _audience = audience;
        _lifetime = lifetime;
    }

    /// <summary>Account names: 1 to 64 letters, digits and . _ - @, compared without regard to case.</summary>
    public static string NormalizeAccount(string? name)
    {
        // Null becomes the empty string and is refused below. Length is measured after trimming,
        // so " Ann.B " passes and ends as "ann.b", while "Ann B" fails on its inner space.
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length is 0 or > 64 || !trimmed.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '@'))
        {
            throw SignInRefusals.InvalidAccountName();
        }
        return trimmed.ToLowerInvariant();
    }

    /// <summary>
    /// The account is saved as given, so callers should pass it through NormalizeAccount first;
    /// otherwise two spellings become two accounts.
    /// </summary>
    public async Task<(string Code, DateTimeOffset Expires)> IssueGoogleCodeAsync(string account)
    {
        var code = CodePrefix + Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        var expires = _time.GetUtcNow() + _lifetime;
        // The store receives only the hash, so the plain code exists nowhere but in the returned
        // value.
        await _store.SaveSignInGrantAsync(SessionService.Hash(code), Providers.Google, account, expires.ToUnixTimeMilliseconds());
        return (code, expires);
    }

    public async Task<(string Token, DateTimeOffset Expires)> IssueAppleTokenAsync(string account)
    {
        var now = _time.GetUtcNow();
        var expires = now + _lifetime;
        var jti = Base64Url.Encode(RandomNumberGenerator.GetBytes(16));
        var header = Base64Url.Encode("""{"alg":"HS256","typ":"JWT"}"""u8.ToArray());
        var payload = Base64Url.Encode(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["iss"] = _issuer,
            ["aud"] = _audience,
            ["sub"] = account,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = expires.ToUnixTimeSeconds(),
            ["jti"] = jti,
        }, SignInJsonContext.Default.DictionaryStringObject));
        // The signature covers the encoded text, dot included, so redemption can hash the received
        // characters without rebuilding the JSON.
        var signature = Base64Url.Encode(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(header + "." + payload)));
        // The grant is keyed by the hash of jti rather than of the whole token, so redemption must
        // read that claim to find it.
        await _store.SaveSignInGrantAsync(SessionService.Hash(jti), Providers.Apple, account, expires.ToUnixTimeMilliseconds());
        return ($"{header}.{payload}.{signature}", expires);
    }

    /// <summary>The account of a server auth code, which is used up; refuses unknown, expired and reused codes.</summary>
    public async Task<string> RedeemGoogleCodeAsync(string? code)
    {
        // An issued code is the prefix plus 32 encoded bytes, roughly 48 characters, so the 128
        // limit turns away oversized input before any hashing or store access.
        if (string.IsNullOrEmpty(code) || code.Length > 128 || !code.StartsWith(CodePrefix, StringComparison.Ordinal))
        {
            throw SignInRefusals.InvalidSignIn("the server auth code is missing or malformed");
        }
        return await _store.ConsumeSignInGrantAsync(SessionService.Hash(code), Providers.Google, _time.GetUtcNow().ToUnixTimeMilliseconds())
            ?? throw SignInRefusals.InvalidSignIn("the server auth code is unknown, expired or already used");
    }

    /// <summary>The account of an identity token after checking signature, issuer, audience, expiry and single use.</summary>
    public async Task<string> RedeemAppleTokenAsync(string? token)
    {
        var parts = token?.Split('.') ?? [];
        if (token is null || token.Length > 4096 || parts.Length != 3)
        {
            throw SignInRefusals.InvalidSignIn("the identity token is missing or malformed");
        }
        // Verified before any JSON is parsed, so the claims below are read only from text signed
        // with this key.
        var expected = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        // A signature of the wrong length compares as unequal rather than throwing.
        if (!Base64Url.TryDecode(parts[2], out var signature) || !CryptographicOperations.FixedTimeEquals(expected, signature))
        {
            throw SignInRefusals.InvalidSignIn("the identity token's signature does not verify");
        }
        if (!Base64Url.TryDecode(parts[0], out var headerBytes) || !Base64Url.TryDecode(parts[1], out var payloadBytes))
        {
            throw SignInRefusals.InvalidSignIn("the identity token is malformed");
        }
        try
        {
            using var header = JsonDocument.Parse(headerBytes);
            using var payload = JsonDocument.Parse(payloadBytes);
            var claims = payload.RootElement;
            if (header.RootElement.GetProperty("alg").GetString() != "HS256")
            {
                throw SignInRefusals.InvalidSignIn("the identity token uses another algorithm");
            }
            if (claims.GetProperty("iss").GetString() != _issuer || claims.GetProperty("aud").GetString() != _audience)
            {
                throw SignInRefusals.InvalidSignIn("the identity token was issued by or for someone else");
            }
            // Whole seconds: an expiry at 1000.9 s is written as 1000, and the token is refused
            // once the clock reads 1000.
            if (claims.GetProperty("exp").GetInt64() <= _time.GetUtcNow().ToUnixTimeSeconds())
            {
                throw SignInRefusals.InvalidSignIn("the identity token has expired");
            }
            var account = claims.GetProperty("sub").GetString() ?? "";
            var jti = claims.GetProperty("jti").GetString() ?? "";
            // Consumed last, so a token refused by an earlier check leaves its grant unused.
            var used = await _store.ConsumeSignInGrantAsync(SessionService.Hash(jti), Providers.Apple, _time.GetUtcNow().ToUnixTimeMilliseconds());
            // A null answer from the store or an account differing from the sub claim ends in the
            // same refusal.
            return used == account && account.Length > 0 ? account : throw SignInRefusals.InvalidSignIn("the identity token was already used or is unknown");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A missing claim raises KeyNotFoundException, one of the wrong JSON type
            // InvalidOperationException, and a fractional exp FormatException.
            throw SignInRefusals.InvalidSignIn("the identity token's claims are malformed");
        }
    }
}
