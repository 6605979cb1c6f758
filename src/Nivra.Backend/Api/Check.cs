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
            if (!Rune.TryGetRuneAt(value, i, out var rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return false;
            }
            i += rune.Utf16SequenceLength;
        }
        return true;
    }

    /// <summary>
    /// Text shown to players in lines of its own: line breaks and joiners allowed; other control
    /// characters, separators and the direction overrides and isolates that reorder text are not.
    /// </summary>
    public static bool IsPlainText(string value)
    {
        for (var i = 0; i < value.Length;)
        {
            if (!Rune.TryGetRuneAt(value, i, out var rune)
                || (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control && rune.Value != '\n')
                || Rune.GetUnicodeCategory(rune) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || rune.Value is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069))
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
