using System.Globalization;
using System.Security.Cryptography;

namespace Nivra.Passes;

/// <summary>Who a connection is: the backend's player id and display name, until <see cref="ExpiresMs"/>.</summary>
public sealed record RoomToken(string PlayerId, string DisplayName, long ExpiresMs);

/// <summary>A paid kick: the kicker may remove one actor (named too) of one room, once, until <see cref="ExpiresMs"/>.</summary>
public sealed record KickReceipt(string KickerId, string Room, int KickedActor, string KickedName, long ExpiresMs, string Nonce);

/// <summary>A kick the room server could not carry out (its player had left), voided there: the backend refunds it once.</summary>
public sealed record KickVoid(string KickerId, string Room, string Nonce, long ExpiresMs);

/// <summary>
/// The backend signs room tokens and kick receipts with a key it shares with the room servers; each
/// kind has a key of its own derived from it, so a token can never pass for a receipt. A pass is
/// written as <see cref="SignedFields"/>.
/// </summary>
public sealed class RoomPasses
{
    public const int MinKeyBytes = 32;

    private readonly byte[] _tokenKey;
    private readonly byte[] _receiptKey;
    private readonly byte[] _voidKey;

    public RoomPasses(byte[] sharedKey)
    {
        if (sharedKey.Length < MinKeyBytes)
            throw new ArgumentException($"the room key must have at least {MinKeyBytes} bytes", nameof(sharedKey));
        _tokenKey = SignedFields.DeriveKey(sharedKey, "nivra room token");
        _receiptKey = SignedFields.DeriveKey(sharedKey, "nivra kick receipt");
        _voidKey = SignedFields.DeriveKey(sharedKey, "nivra kick void");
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
        SignedFields.Sign(_tokenKey, token.PlayerId, token.DisplayName, Number(token.ExpiresMs));

    public string Issue(KickReceipt receipt) =>
        SignedFields.Sign(_receiptKey, receipt.KickerId, receipt.Room, Number(receipt.KickedActor), receipt.KickedName, Number(receipt.ExpiresMs), receipt.Nonce);

    /// <summary>Signed by the room server that voided the receipt.</summary>
    public string Issue(KickVoid voided) =>
        SignedFields.Sign(_voidKey, voided.KickerId, voided.Room, voided.Nonce, Number(voided.ExpiresMs));

    /// <summary>The void, or null when it is malformed, not signed with our key, or expired at <paramref name="nowMs"/>.</summary>
    public KickVoid? ReadVoid(string pass, long nowMs) =>
        SignedFields.Open(_voidKey, pass, 4) is { } f && long.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires) && expires > nowMs
            ? new KickVoid(f[0], f[1], f[2], expires)
            : null;

    /// <summary>The token, or null when it is malformed, not signed with our key, or expired at <paramref name="nowMs"/>.</summary>
    public RoomToken? ReadToken(string pass, long nowMs) =>
        SignedFields.Open(_tokenKey, pass, 3) is { } f && long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires) && expires > nowMs
            ? new RoomToken(f[0], f[1], expires)
            : null;

    /// <summary>The receipt, or null when it is malformed, not signed with our key, or expired at <paramref name="nowMs"/>.</summary>
    public KickReceipt? ReadReceipt(string pass, long nowMs) =>
        SignedFields.Open(_receiptKey, pass, 6) is { } f
        && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var actor)
        && long.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires) && expires > nowMs
            ? new KickReceipt(f[0], f[1], actor, f[3], expires, f[5])
            : null;

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
