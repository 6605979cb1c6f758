using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// Checks the car keys another client published before they touch a car: a value of the wrong type,
/// a colour that is not four finite numbers, a wheel index outside the list, a suspension distance or
/// a fuel amount that is not a finite number in the kit's range are ignored with one warning, and
/// the car keeps its own. "Keep your own" values (-1 wheels, 0 suspension, an empty colour) pass
/// silently as nothing to apply.
/// </summary>
public static class RemoteCarValues
{
    /// <summary>The longest suspension travel the vehicle kit accepts, metres.</summary>
    public const float MaxSuspension = 1f;

    /// <summary>More fuel than any tank holds; a larger value is refused.</summary>
    public const float MaxFuel = 1000f;

    private const string Channel = "car setup";

    public static bool TryColor(object? value, string owner, out Color color)
    {
        color = default;
        if (value is null || value is string { Length: 0 })
            return false;
        if (value is not string text)
            return Refuse(owner, PlayerProperties.CarColor, value);
        try
        {
            color = StringColor.StringToColor(text);
        }
        catch (FormatException)
        {
            return Refuse(owner, PlayerProperties.CarColor, value);
        }
        if (!float.IsFinite(color.R) || !float.IsFinite(color.G) || !float.IsFinite(color.B) || !float.IsFinite(color.A))
            return Refuse(owner, PlayerProperties.CarColor, value);
        return color != new Color(0, 0, 0, 0);
    }

    public static bool TryWheelType(object? value, string owner, out int index)
    {
        index = -1;
        if (value is null || value is -1)
            return false;
        if (value is not int number || number < 0 || number >= VehicleKit.ChangeableWheels.Count)
            return Refuse(owner, PlayerProperties.WheelType, value);
        index = number;
        return true;
    }

    public static bool TrySuspension(object? value, string key, string owner, out float distance)
    {
        distance = 0f;
        if (value is null || value is 0f)
            return false;
        if (value is not float number || !float.IsFinite(number) || number < 0f || number > MaxSuspension)
            return Refuse(owner, key, value);
        distance = number;
        return true;
    }

    public static bool TryFuel(object? value, string owner, out float fuel)
    {
        fuel = 0f;
        if (value is null)
            return false;
        if (value is not float number || !float.IsFinite(number) || number < 0f || number > MaxFuel)
            return Refuse(owner, PlayerProperties.Fuel, value);
        fuel = number;
        return true;
    }

    private static bool Refuse(string owner, string key, object? value)
    {
        Log.Warning(Channel, $"\"{key}\" of {owner} ignored: {Describe(value)} is not a value to apply; the car keeps its own");
        return false;
    }

    private static string Describe(object? value) => value switch
    {
        string text => $"'{(text.Length > 40 ? text[..40] + "…" : text)}'",
        null => "nothing",
        _ => $"{value} ({value.GetType().Name})",
    };
}
