using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;
using Nivra.Backend.Storage;

namespace Nivra.Backend.SignIn;

/// <summary>
/// The RSA key the development OpenID provider signs ID tokens with: made on first run and kept in the
/// data folder (owner-only), or over a shared database kept there, so every process publishes one key.
/// </summary>
public static class OpenIdKey
{
    public const string FileName = "openid-signing-key.pem";

    public static RsaSecurityKey Load(string dataDirectory, ISharedSettings? shared)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string pem;
        if (shared is not null)
            pem = shared.GetOrAddSettingAsync(FileName, File.Exists(path) ? File.ReadAllText(path) : NewPem()).GetAwaiter().GetResult();
        else if (File.Exists(path))
            pem = File.ReadAllText(path);
        else
        {
            pem = NewPem();
            OwnerOnlyFiles.WriteNew(path, pem);
        }
        var rsa = RSA.Create();
        rsa.ImportFromPem(pem);
        // The key id names the key in the published set, so a verifier notices a new one and fetches it.
        var id = Base64UrlEncoder.Encode(SHA256.HashData(rsa.ExportRSAPublicKey()))[..16];
        return new RsaSecurityKey(rsa) { KeyId = id };
    }

    private static string NewPem()
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    }
}
