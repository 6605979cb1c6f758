using System.Globalization;
using Nivra.Engine;

/// <summary>
/// The colour string: red, green, blue and alpha as four invariant decimal numbers joined by ",".
/// It travels in the stored car records and in the "carColor" player property, so the number form
/// must not depend on the device's language.
/// </summary>
public static class StringColor
{
    public static string ColorToString(Color color) =>
        string.Join(",", Number(color.R), Number(color.G), Number(color.B), Number(color.A));

    /// <summary>The colour a string denotes; all zero (no paint chosen) for an empty or absent string.</summary>
    public static Color StringToColor(string? ColorString)
    {
        if (string.IsNullOrEmpty(ColorString))
            return new Color(0, 0, 0, 0);
        return ParseParts(ColorString);
    }

    /// <summary>
    /// Reads the first four pieces as numbers; pieces after the fourth are ignored. Throws
    /// <see cref="FormatException"/> when there are fewer than four numbers.
    /// </summary>
    internal static Color ParseParts(string colorString)
    {
        var parts = colorString.Split(',');
        if (parts.Length < 4)
            throw new FormatException($"a colour string needs four numbers, got '{colorString}'");
        return new Color(Piece(parts[0]), Piece(parts[1]), Piece(parts[2]), Piece(parts[3]));
    }

    // At most 7 significant digits, trailing zeros dropped; exponent form below 0.0001 (1E-05).
    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static float Piece(string piece) =>
        (float)double.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture);
}
