using System.Globalization;
using System.Text;

namespace Nivra.Backend.Logging;

/// <summary>Text from outside (keys an admin or a file named) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>In double quotes, with quotes, backslashes, control and invisible characters written as escapes.</summary>
    public static string Quote(string text)
    {
        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            if (c is '"' or '\\')
            {
                quoted.Append('\\').Append(c);
            }
            else if (char.IsSurrogate(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                quoted.Append(c);
            }
        }
        return quoted.Append('"').ToString();
    }

    public static string QuoteAll(IEnumerable<string> texts) => string.Join(", ", texts.Select(Quote));
}
