using System.Text;
using System.Text.Json;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Services.SignIn;

/// <summary>
/// What a browser sign-in brings back for the backend's login: the authorization code and what this
/// sign-in made for it (PKCE verifier, redirect address, nonce). Carried as one opaque credential
/// text through the game's sign-in callbacks; never logged.
/// </summary>
public sealed record OpenIdCredential(string Code, string CodeVerifier, string RedirectUri, string Nonce)
{
    private const string Prefix = "openid1.";

    public string Encode() => Prefix + Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(new[] { Code, CodeVerifier, RedirectUri, Nonce }, CredentialJson.Default.StringArray));

    public static bool TryDecode(string text, out OpenIdCredential credential)
    {
        credential = null!;
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        try
        {
            if (JsonSerializer.Deserialize(Encoding.UTF8.GetString(Convert.FromBase64String(text[Prefix.Length..])), CredentialJson.Default.StringArray) is not [var code, var verifier, var redirect, var nonce])
                return false;
            credential = new OpenIdCredential(code, verifier, redirect, nonce);
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return false;
        }
    }

    public OpenIdLoginRequest ToLoginRequest(string provider, InfoRequest? info = null) =>
        new() { Provider = provider, Code = Code, CodeVerifier = CodeVerifier, RedirectUri = RedirectUri, Nonce = Nonce, InfoRequest = info };
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string[]))]
internal sealed partial class CredentialJson : System.Text.Json.Serialization.JsonSerializerContext;
