using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Nivra.Backend.Sessions;

namespace Nivra.Backend.Adverts;

/// <summary>
/// Advert view ids: the player, the placement, the issue time, the reward and a nonce, signed with
/// a key derived from the backend's signing key. Nothing is stored per view: any backend process
/// sharing the key can check a claim, and the nonce makes the credit happen once.
/// </summary>
public sealed class AdvertViews
{
    private readonly byte[] _key;

    public AdvertViews(byte[] signingKey) =>
        _key = HMACSHA256.HashData(signingKey, "nivra advert views"u8.ToArray());

    public sealed record View(string PlayerId, string Placement, long IssuedMs, int Reward, string Nonce);

    public string Issue(string playerId, string placement, long nowMs, int reward)
    {
        var nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var payload = string.Join('\n', playerId, placement, nowMs.ToString(CultureInfo.InvariantCulture), reward.ToString(CultureInfo.InvariantCulture), nonce);
        var bytes = Encoding.UTF8.GetBytes(payload);
        return SessionService.Base64Url(bytes) + "." + SessionService.Base64Url(HMACSHA256.HashData(_key, bytes));
    }

    /// <summary>The view behind <paramref name="viewId"/>; null when it is malformed or not signed by us.</summary>
    public View? Read(string viewId)
    {
        var dot = viewId.IndexOf('.');
        if (dot <= 0)
            return null;
        if (!SessionService.TryDecodeBase64Url(viewId[..dot], out var payload)
            || !SessionService.TryDecodeBase64Url(viewId[(dot + 1)..], out var signature))
            return null;
        if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(_key, payload)))
            return null;
        var parts = Encoding.UTF8.GetString(payload).Split('\n');
        if (parts.Length != 5
            || !long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var issued)
            || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var reward))
            return null;
        return new View(parts[0], parts[1], issued, reward, parts[4]);
    }
}
