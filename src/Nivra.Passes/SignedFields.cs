using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nivra.Passes;

/// <summary>
/// Fields signed with a key: base64url(fields) "." base64url(HMAC-SHA256). Each field is
/// length-prefixed, so no field's content (a display name, a room name) can shift another. The
/// backend's advert views and the room passes are written this way.
/// </summary>
public static class SignedFields
{
    /// <summary>A key of its own for one kind of pass, so a pass of one kind never reads as another.</summary>
    public static byte[] DeriveKey(byte[] sharedKey, string purpose) =>
        HMACSHA256.HashData(sharedKey, Encoding.UTF8.GetBytes(purpose));

    public static string Sign(byte[] key, params string[] fields)
    {
        var text = new StringBuilder();
        foreach (var field in fields)
            text.Append(field.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(field);
        var payload = Encoding.UTF8.GetBytes(text.ToString());
        return Base64Url.Encode(payload) + "." + Base64Url.Encode(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The <paramref name="count"/> fields of <paramref name="pass"/>; null when it is malformed or not signed with <paramref name="key"/>.</summary>
    public static string[]? Open(byte[] key, string pass, int count)
    {
        var dot = pass.IndexOf('.');
        if (dot <= 0 || pass.Length > 4096)
            return null;
        if (!Base64Url.TryDecode(pass[..dot], out var payload) || !Base64Url.TryDecode(pass[(dot + 1)..], out var signature))
            return null;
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
}
