namespace Nivra.Passes;

/// <summary>Unpadded base64url, the spelling of every token and pass the services hand out.</summary>
public static class Base64Url
{
    public static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Decodes unpadded base64url, refusing every other spelling of the same bytes (padding, the plain
    /// alphabet, stray low bits): one token has exactly one accepted form.
    /// </summary>
    public static bool TryDecode(string text, out byte[] bytes)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        try
        {
            bytes = Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
        return Encode(bytes) == text;
    }
}
