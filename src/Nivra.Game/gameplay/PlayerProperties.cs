using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Realtime;

namespace Nivra;

/// <summary>
/// The seven keys every player carries in the room, their exact value types and their encodings.
/// Writers build their changes here so each key always travels with its one type (a 32-bit float
/// never goes out as a double or an int); readers take a raw value out and get it back only when it
/// is of that type and means something to apply.
/// </summary>
public static class PlayerProperties
{
    /// <summary>string: the body colour as a colour string; empty or all zero means no repaint.</summary>
    public const string CarColor = "carColor";

    /// <summary>32-bit float: fuel in the tank, in the vehicle kit's units.</summary>
    public const string Fuel = "fullTank";

    /// <summary>32-bit int: index into the changeable wheels; -1 keeps the car's own.</summary>
    public const string WheelType = "WheelType";

    /// <summary>32-bit float: front suspension distance; 0 or less keeps the car's own.</summary>
    public const string FrontSuspensionsDistances = "FrontSuspensionsDistances";

    /// <summary>32-bit float: rear suspension distance; 0 or less keeps the car's own.</summary>
    public const string RearSuspensionsDistances = "RearSuspensionsDistances";

    /// <summary>string: the worn product ids joined by ",".</summary>
    public const string EquipedProductsString = "equipedProductsString";

    /// <summary>32-bit int: the player's best drift score.</summary>
    public const string Drift = "drift";

    private const string Channel = "properties";

    /// <summary>
    /// The five car keys at once: the colour given, the live fuel, and the wheels and suspension of
    /// <paramref name="record"/> (with no record, the car keeps its own).
    /// </summary>
    public static PropertyTable CarKeys(string stringColor, float fuel, CarCustomztionJson? record) => new()
    {
        { CarColor, stringColor ?? "" },
        { Fuel, fuel },
        { WheelType, record?.WheelType ?? -1 },
        { FrontSuspensionsDistances, record?.FrontSuspensionsDistances ?? 0f },
        { RearSuspensionsDistances, record?.RearSuspensionsDistances ?? 0f },
    };

    /// <summary>Only the fuel key, so a refill leaves every other key as it was.</summary>
    public static PropertyTable FuelKey(float fuel) => new() { { Fuel, fuel } };

    public static PropertyTable DriftKey(int points) => new() { { Drift, points } };

    public static PropertyTable ClothesKey(IEnumerable<ProductItem> worn) =>
        new() { { EquipedProductsString, JoinProductIds(worn) } };

    /// <summary>The worn items' ids in wearing order joined by ",", no spaces, no separator at either end.</summary>
    public static string JoinProductIds(IEnumerable<ProductItem> worn) => string.Join(",", worn.Select(item => item.ProductId));

    /// <summary>
    /// The catalog items the string lists, in its order, matched by exact id. Ids the catalog does not
    /// hold are skipped and added to <paramref name="unknown"/> when given; an empty string lists nothing.
    /// </summary>
    public static List<ProductItem> ParseProductIds(string? equipedProductsString, IReadOnlyList<ProductItem> catalog,
        List<string>? unknown = null)
    {
        var worn = new List<ProductItem>();
        foreach (var id in (equipedProductsString ?? "").Split(','))
        {
            if (id.Length == 0)
                continue;
            var item = catalog.FirstOrDefault(product => string.Equals(product.ProductId, id, StringComparison.Ordinal));
            if (item is not null)
                worn.Add(item);
            else
                unknown?.Add(id);
        }
        return worn;
    }

    /// <summary>True with the colour when the value is a colour string to apply (not empty, not all zero).</summary>
    public static bool TryReadCarColor(object? value, out Color color)
    {
        color = default;
        if (value is not string text || text.Length == 0)
            return false;
        try
        {
            color = StringColor.StringToColor(text);
        }
        catch (FormatException)
        {
            Log.Warning(Channel, $"\"{CarColor}\" holds no colour string ('{text}'); the car keeps its paint");
            return false;
        }
        return color != new Color(0, 0, 0, 0);
    }

    /// <summary>True with the index when the value is a 32-bit int naming a wheel model (not -1).</summary>
    public static bool TryReadWheelType(object? value, out int index)
    {
        index = value is int number ? number : -1;
        return index >= 0;
    }

    /// <summary>True with the distance when the value is a 32-bit float above 0.</summary>
    public static bool TryReadSuspension(object? value, out float distance)
    {
        distance = value is float number ? number : 0f;
        return distance > 0f;
    }

    public static bool TryReadFuel(object? value, out float fuel)
    {
        fuel = value is float number ? number : 0f;
        return value is float;
    }

    /// <summary>The published best drift; 0 when the key is absent.</summary>
    public static int ReadDrift(object? value) => value is int points ? points : 0;

    /// <summary>A drift is published only when nothing is published yet or it beats what is.</summary>
    public static bool ShouldPublishDrift(object? published, int points) => published is not int best || points > best;
}
