using System.Security.Cryptography;
using Nivra.Backend.Storage;

namespace Nivra.Backend.SignIn;

/// <summary>
/// The HMAC key of the development identity tokens: a setting, or made on first run and kept in the data folder,
/// or, over a shared database, kept there so a token signed by one process verifies at every other.
/// </summary>
public static class SigningKey
{
    public const string FileName = "signin-signing-key";

    public static byte[] Load(string? setting, string dataDirectory, ISharedSettings? shared = null)
    {
        if (!string.IsNullOrEmpty(setting))
        {
            return Decode(setting, "the SigningKey setting");
        }
        var path = Path.Combine(dataDirectory, FileName);
        if (shared is not null)
        {
            // A key already in this folder becomes the shared one, so tokens it signed stay good.
            var candidate = File.Exists(path) ? File.ReadAllText(path).Trim() : Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            return Decode(shared.GetOrAddSettingAsync(FileName, candidate).GetAwaiter().GetResult(), "the database's signing key");
        }
        if (File.Exists(path))
        {
            return Decode(File.ReadAllText(path).Trim(), path);
        }
        var key = RandomNumberGenerator.GetBytes(32);
        OwnerOnlyFiles.WriteNew(path, Convert.ToBase64String(key));
        return key;
    }

    private static byte[] Decode(string text, string source)
    {
        try
        {
            var key = Convert.FromBase64String(text);
            return key.Length >= 32 ? key : throw new BackendStartException($"{source} holds a signing key shorter than 32 bytes");
        }
        catch (FormatException e)
        {
            throw new BackendStartException($"{source} is not a base64 signing key", e);
        }
    }
}
