using System.Globalization;

namespace Nivra.Backend.Client.Contracts;

/// <summary>
/// One remote configuration value. <see cref="Value"/> is always text in invariant form;
/// <see cref="Type"/> says how to read it: "long", "bool", "double" or "string".
/// </summary>
public sealed record RemoteConfigValue
{
    public const string LongType = "long";
    public const string BoolType = "bool";
    public const string DoubleType = "double";
    public const string StringType = "string";

    public string Type { get; init; } = StringType;
    public string Value { get; init; } = "";

    public long AsLong() =>
        long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l
        : double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (long)d
        : AsBool() ? 1 : 0;

    public double AsDouble() =>
        double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : AsBool() ? 1 : 0;

    /// <summary>"true", "1" and any non-zero number read true, like a numeric default read as a flag.</summary>
    public bool AsBool() =>
        bool.TryParse(Value, out var b) ? b
        : double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d != 0;

    /// <summary>Whether <paramref name="value"/> is a valid text for <paramref name="type"/>.</summary>
    public static bool IsValid(string? type, string? value) => value is not null && type switch
    {
        LongType => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        BoolType => bool.TryParse(value, out _),
        DoubleType => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d),
        StringType => true,
        _ => false,
    };
}
