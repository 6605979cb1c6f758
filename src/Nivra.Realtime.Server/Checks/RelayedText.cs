using System.Globalization;
using System.Text;

namespace Nivra.Realtime.Server.Checks;

/// <summary>
/// What the server takes out of text it relays to other players (call arguments such as chat lines,
/// nicknames): control characters, line and paragraph separators, the direction overrides, embeddings
/// and isolates that reorder what others see, and unpaired surrogates. Joiners such as ZWNJ stay:
/// Arabic and Persian text needs them.
/// </summary>
public static class RelayedText
{
    public static bool IsClean(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (!Rune.TryGetRuneAt(text, i, out var rune) || IsTakenOut(rune))
                return false;
            i += rune.Utf16SequenceLength;
        }
        return true;
    }

    /// <summary>The text without the characters above; the same instance when it has none.</summary>
    public static string Clean(string text)
    {
        if (IsClean(text))
            return text;
        var kept = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            if (Rune.TryGetRuneAt(text, i, out var rune))
            {
                if (!IsTakenOut(rune))
                    kept.Append(rune.ToString());
                i += rune.Utf16SequenceLength;
            }
            else
                i++;
        }
        return kept.ToString();
    }

    /// <summary>Strings of a call's arguments cleaned, top level and inside string arrays; other values as they are.</summary>
    public static object?[] CleanArguments(object?[] args)
    {
        object?[]? cleaned = null;
        for (int i = 0; i < args.Length; i++)
        {
            object? value = args[i] switch
            {
                string s => Clean(s),
                string[] list => CleanAll(list),
                var other => other,
            };
            if (!ReferenceEquals(value, args[i]))
                (cleaned ??= (object?[])args.Clone())[i] = value;
        }
        return cleaned ?? args;
    }

    private static string[] CleanAll(string[] list)
    {
        string[]? cleaned = null;
        for (int i = 0; i < list.Length; i++)
        {
            var value = Clean(list[i]);
            if (!ReferenceEquals(value, list[i]))
                (cleaned ??= (string[])list.Clone())[i] = value;
        }
        return cleaned ?? list;
    }

    private static bool IsTakenOut(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || rune.Value is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);
}
