using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nivra.Realtime.Passes;

/// <summary>Who a connection is: the backend's player id and display name, until <see cref="ExpiresMs"/>.</summary>
public sealed record RoomToken(string PlayerId, string DisplayName, long ExpiresMs);

/// <summary>A paid kick: the kicker may remove one actor (named too) of one room, once, until <see cref="ExpiresMs"/>.</summary>
public sealed record KickReceipt(string KickerId, string Room, int KickedActor, string KickedName, long ExpiresMs, string Nonce);

/// <summary>
/// The backend signs room tokens and kick receipts with a key it shares with the room servers; each
/// kind has a key of its own derived from it, so a token can never pass for a receipt. A pass is
/// base64url(fields) "." base64url(HMAC-SHA256).
/// </summary>
public sealed class RoomPasses
{
    public const int MinKeyBytes = 32;

    private readonly byte[] _tokenKey;
    private readonly byte[] _receiptKey;

    public RoomPasses(byte[] sharedKey)
    {
        if (sharedKey.Length < MinKeyBytes)
            throw new ArgumentException($"the room key must have at least {MinKeyBytes} bytes", nameof(sharedKey));
        _tokenKey = HMACSHA256.HashData(sharedKey, "nivra room token"u8.ToArray());
        _receiptKey = HMACSHA256.HashData(sharedKey, "nivra kick receipt"u8.ToArray());
    }

    /// <summary>Reads a base64 key; null when the text is not one or is too short.</summary>
    public static byte[]? ParseKey(string text)
    {
        try
        {
            var key = Convert.FromBase64String(text.Trim());
            return key.Length >= MinKeyBytes ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinKeyBytes));

    public string Issue(RoomToken token) =>
        Sign(_tokenKey, token.PlayerId, token.DisplayName, Number(token.ExpiresMs));

    public string Issue(KickReceipt receipt) =>
        Sign(_receiptKey, receipt.KickerId, receipt.Room, Number(receipt.KickedActor), receipt.KickedName, Number(receipt.ExpiresMs), receipt.Nonce);

    /// <summary>The token, or null when it is malformed, not signed with our key, or expired at <paramref name="nowMs"/>.</summary>
    public RoomToken? ReadToken(string pass, long nowMs) =>
        Open(_tokenKey, pass, 3) is { } f && long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires) && expires > nowMs
            ? new RoomToken(f[0], f[1], expires)
            : null;

    /// <summary>The receipt, or null when it is malformed, not signed with our key, or expired at <paramref name="nowMs"/>.</summary>
    public KickReceipt? ReadReceipt(string pass, long nowMs) =>
        Open(_receiptKey, pass, 6) is { } f
        && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var actor)
        && long.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires) && expires > nowMs
            ? new KickReceipt(f[0], f[1], actor, f[3], expires, f[5])
            : null;

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    // Fields are length-prefixed, so no field's content (a display name, a room name) can shift another.
    private static string Sign(byte[] key, params string[] fields)
    {
        var text = new StringBuilder();
        foreach (var field in fields)
            text.Append(field.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(field);
        var payload = Encoding.UTF8.GetBytes(text.ToString());
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(key, payload));
    }

    private static string[]? Open(byte[] key, string pass, int count)
    {
        var dot = pass.IndexOf('.');
        if (dot <= 0 || pass.Length > 4096)
            return null;
        byte[] payload, signature;
        try
        {
            payload = FromBase64Url(pass[..dot]);
            signature = FromBase64Url(pass[(dot + 1)..]);
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, payload)))
            return null;
        var text = Encoding.UTF8.GetString(payload);
        var fields = new string[count];
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            int colon = text.IndexOf(':', at);
            if (colon < 0 || !int.TryParse(text.AsSpan(at, colon - at), NumberStyles.None, CultureInfo.InvariantCulture, out var length)
                || length > text.Length - colon - 1)
                return null;
            fields[i] = text.Substring(colon + 1, length);
            at = colon + 1 + length;
        }
        return at == text.Length ? fields : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
