using System.Globalization;

namespace Nivra.Services.RemoteConfig;

/// <summary>
/// One configuration value, held as text and read as the type the caller expects. Text that does
/// not read as that type gives the type's zero, so a mistyped remote value never stops the game.
/// </summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    public static readonly ConfigValue Empty = new("", ValueSource.Static);

    public long LongValue
    {
        get
        {
            var text = StringValue.Trim();
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole))
                return whole;
            // "20.0" from a writer that prints every number with a fraction.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
                && Math.Floor(number) == number && number >= long.MinValue && number <= long.MaxValue)
                return (long)number;
            // A flag stored as "true" reads as 1, as the backend itself reads it.
            return BooleanValue ? 1 : 0;
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double number) ? number
        : BooleanValue ? 1 : 0;

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" or "y" or "t" => true,
        _ => false,
    };

    /// <summary>The text form a default takes: invariant numbers, "true"/"false".</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
