using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The text form of the car-record list stored under "custom_car": a compact JSON array with the
/// five properties in a fixed order. Written by hand because other readers of the stored value
/// depend on the exact bytes (property order, "0.0" for whole distances, minimal escapes).
/// </summary>
public static class CustomCarJson
{
    public static string Write(IEnumerable<CarCustomztionJson> records)
    {
        var text = new StringBuilder("[");
        bool first = true;
        foreach (var record in records)
        {
            if (!first)
                text.Append(',');
            first = false;
            text.Append("{\"CarColorString\":");
            AppendString(text, record.CarColorString);
            text.Append(",\"CarName\":");
            AppendString(text, record.CarName);
            text.Append(",\"WheelType\":").Append(record.WheelType.ToString(CultureInfo.InvariantCulture));
            text.Append(",\"RearSuspensionsDistances\":").Append(Distance(record.RearSuspensionsDistances));
            text.Append(",\"FrontSuspensionsDistances\":").Append(Distance(record.FrontSuspensionsDistances));
            text.Append('}');
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// Reads a stored list. Properties match by name in any order and any letter case; missing ones
    /// keep the record's defaults; unknown ones are ignored. Throws <see cref="FormatException"/>
    /// when the text is not an array of such records.
    /// </summary>
    public static List<CarCustomztionJson> Read(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new FormatException($"expected an array, found {document.RootElement.ValueKind}");
            var records = new List<CarCustomztionJson>();
            foreach (var element in document.RootElement.EnumerateArray())
                records.Add(ReadRecord(element));
            return records;
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>A distance always shows a decimal point or an exponent: 0 is 0.0, 2 is 2.0.</summary>
    public static string Distance(float value)
    {
        // A stored NaN or infinity would make the whole value unreadable; 0 means "keep the car's own".
        if (!float.IsFinite(value))
            value = 0f;
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        if (float.Parse(text, CultureInfo.InvariantCulture) != value)
            text = value.ToString("G9", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            text += ".0";
        return text;
    }

    private static CarCustomztionJson ReadRecord(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"expected a record object, found {element.ValueKind}");
        var record = new CarCustomztionJson();
        foreach (var property in element.EnumerateObject())
        {
            if (IsName(property, nameof(record.CarColorString)))
                record.CarColorString = ReadString(property);
            else if (IsName(property, nameof(record.CarName)))
                record.CarName = ReadString(property);
            else if (IsName(property, nameof(record.WheelType)))
                record.WheelType = ReadInt(property, record.WheelType);
            else if (IsName(property, nameof(record.RearSuspensionsDistances)))
                record.RearSuspensionsDistances = ReadFloat(property, record.RearSuspensionsDistances);
            else if (IsName(property, nameof(record.FrontSuspensionsDistances)))
                record.FrontSuspensionsDistances = ReadFloat(property, record.FrontSuspensionsDistances);
        }
        return record;
    }

    private static bool IsName(JsonProperty property, string name) =>
        string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase);

    private static string? ReadString(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.String => property.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(property, "a string"),
    };

    // A null number counts as missing: the record keeps its default.
    private static int ReadInt(JsonProperty property, int missing)
    {
        if (property.Value.ValueKind == JsonValueKind.Null)
            return missing;
        if (property.Value.ValueKind == JsonValueKind.Number)
        {
            if (property.Value.TryGetInt32(out int whole))
                return whole;
            // A writer that prints every number with a fraction ("2.0") still means the integer 2.
            double number = property.Value.GetDouble();
            if (Math.Floor(number) == number && number >= int.MinValue && number <= int.MaxValue)
                return (int)number;
        }
        throw Wrong(property, "an integer");
    }

    private static float ReadFloat(JsonProperty property, float missing)
    {
        if (property.Value.ValueKind == JsonValueKind.Null)
            return missing;
        if (property.Value.ValueKind == JsonValueKind.Number)
        {
            var number = (float)property.Value.GetDouble();
            if (float.IsFinite(number))
                return number;
        }
        throw Wrong(property, "a number");
    }

    private static FormatException Wrong(JsonProperty property, string expected) =>
        new($"\"{property.Name}\" must be {expected}, found {property.Value.GetRawText()}");

    private static void AppendString(StringBuilder text, string? value)
    {
        if (value is null)
        {
            text.Append("null");
            return;
        }
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
