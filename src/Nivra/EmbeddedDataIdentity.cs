using System.Security.Cryptography;
using Nivra.Backend;
using Nivra.Backend.SignIn;

namespace Nivra;

/// <summary>
/// The name of the data an embedded backend serves, derived from the signing key in its data folder:
/// every copy of the game over the same folder (every profile of one user) derives the same, a copy
/// over other data (another user, another XDG_DATA_HOME) another. One-way, so it tells nothing of the key.
/// </summary>
public static class EmbeddedDataIdentity
{
    public static string Of(BackendOptions options)
    {
        Directory.CreateDirectory(options.DataDirectory);
        var signing = SigningKey.Load(options.SigningKey, options.DataDirectory);
        return Convert.ToHexString(HMACSHA256.HashData(signing, "nivra data identity"u8.ToArray()))[..32];
    }
}
