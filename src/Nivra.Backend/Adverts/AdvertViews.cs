using System.Globalization;
using System.Security.Cryptography;
using Nivra.Passes;

namespace Nivra.Backend.Adverts;

/// <summary>
/// Advert view ids: the player, the placement, the issue time, the reward and a nonce, signed with
/// a key derived from the backend's signing key. Nothing is stored per view: any backend process
/// sharing the key can check a claim, and the nonce makes the credit happen once.
/// </summary>
public sealed class AdvertViews
{
    private readonly byte[] _key;

    public AdvertViews(byte[] signingKey) => _key = SignedFields.DeriveKey(signingKey, "nivra advert views");

    public sealed record View(string PlayerId, string Placement, long IssuedMs, int Reward, string Nonce);

    public string Issue(string playerId, string placement, long nowMs, int reward) =>
        SignedFields.Sign(_key, playerId, placement, nowMs.ToString(CultureInfo.InvariantCulture), reward.ToString(CultureInfo.InvariantCulture),
            Convert.ToHexString(RandomNumberGenerator.GetBytes(12)));

    /// <summary>The view behind <paramref name="viewId"/>; null when it is malformed or not signed by us.</summary>
    public View? Read(string viewId) =>
        SignedFields.Open(_key, viewId, 5) is { } f
        && long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var issued)
        && int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var reward)
            ? new View(f[0], f[1], issued, reward, f[4])
            : null;
}
