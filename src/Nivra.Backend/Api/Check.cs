using System.Globalization;
using System.Text;

namespace Nivra.Backend.Api;

/// <summary>Field checks for request bodies; each refusal names the field for the log.</summary>
public static class Check
{
    public static string Text(string? value, string field, int maxLength)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw ApiError.BadRequest($"{field} is required");
        }
        if (value.Length > maxLength)
        {
            throw ApiError.BadRequest($"{field} is longer than {maxLength} characters");
        }
        return value;
    }

    /// <summary>
    /// A name that is stored and compared (a device id, a user-data key): text plus no control or
    /// invisible formatting characters (zero-width, direction overrides) and not only blanks, so two
    /// names that look the same are the same.
    /// </summary>
    public static string Name(string? value, string field, int maxLength) =>
        IsPlainName(Text(value, field, maxLength)) ? value! : throw ApiError.BadRequest($"{field} holds blank, control, invisible or unpaired characters");

    public static bool IsPlainName(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }
        for (var i = 0; i < value.Length;)
        {
            if (!Rune.TryGetRuneAt(value, i, out var rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format)
            {
                return false;
            }
            i += rune.Utf16SequenceLength;
        }
        return true;
    }

    /// <summary>Amounts and prices are positive: a zero one changes nothing and would only fill the tables.</summary>
    public static void Positive(int value, string field)
    {
        if (value <= 0)
        {
            throw ApiError.BadRequest($"{field} must be 1 or more, not {value}");
        }
    }
}
