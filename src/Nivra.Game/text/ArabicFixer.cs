using System.Text;

namespace Nivra;

/// <summary>
/// Prepares Arabic text for the window's text fields, which lay out left to right and do not join
/// letters: each letter in its joined form, each line in the order such a field draws it.
/// </summary>
public static class ArabicFixer
{
    /// <summary>Marks dropped, Arabic-Indic digits.</summary>
    public static string FixArabic(string text) => FixArabic(text, false, true);

    /// <summary>
    /// The display form of <paramref name="text"/>. Lines (cut at line feeds) are shaped one by
    /// one and keep their order; vowel marks stay only with <paramref name="keepMarks"/>; digits
    /// become Arabic-Indic with <paramref name="arabicDigits"/>.
    /// </summary>
    public static string FixArabic(string text, bool keepMarks, bool arabicDigits)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = ArabicShaping.Shape(lines[i], keepMarks);
            if (arabicDigits)
                line = ToArabicIndicDigits(line);
            lines[i] = BidiLine.ToVisual(line);
        }
        return string.Join('\n', lines);
    }

    private static string ToArabicIndicDigits(string line)
    {
        var output = new StringBuilder(line);
        for (int i = 0; i < output.Length; i++)
            if (char.IsAsciiDigit(output[i]))
                output[i] = (char)('\u0660' + (output[i] - '0'));
        return output.ToString();
    }
}
