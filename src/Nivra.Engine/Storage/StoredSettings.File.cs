/*
 * Turns the in-memory values into the JSON settings file and back. Load fills _values through
 * Parse and hands a file it cannot use to KeepAside; Save writes the bytes from Serialize through
 * AtomicFile when _dirty is set. Save holds _gate, while Load takes no lock, because Open runs it
 * before handing the instance to anyone. When a bad file cannot be moved aside, _saveBlocked stays
 * set for the life of the instance, and saves with pending changes are refused.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Storage;

// The file form: { "format": 1, "values": { "<key>": { "type": "int" | "float" | "string", "value": ... } } }.
// Each value carries its kind, so a float written as 1 reads back as the float 1, not the int 1.
// Floats are written in their shortest exact form; NaN and the infinities as the strings
// "NaN", "Infinity" and "-Infinity".
public sealed partial class StoredSettings
{
    /// <summary>
    /// Parse accepts this number alone, so raising it sends existing files through KeepAside unless
    /// Parse also learns to read the older form.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>
    /// Writes every value to the settings file at once (temporary file, flush to disk, rename). Does
    /// nothing when nothing changed. Returns false, with the cause logged, when the file cannot be
    /// written; the values stay in memory and the next save tries again. Never throws.
    /// </summary>
    public bool Save()
    {
        // Held through the disk write, so a Set on another thread cannot land between Serialize
        // and the clearing of _dirty and be marked as saved when it was not.
        lock (_gate)
        {
            // A store in memory reports success but keeps _dirty, so HasUnsavedChanges stays true
            // there after a change.
            if (FilePath is null || !_dirty)
                return true;
            if (_saveBlocked)
            {
                Log.Error(Channel, $"not saving {FilePath}: the file there could not be read or moved aside, and saving would destroy it");
                return false;
            }
            try
            {
                AtomicFile.Write(FilePath, Serialize());
                // Reached only when the write did not throw; after a failure the flag stays set,
                // and that is what makes the next Save try again.
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error(Channel, $"could not save {FilePath}: {ex.Message}");
                return false;
            }
        }
    }

    private void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            // A missing file is an ordinary first run: nothing is set aside and saving stays
            // allowed.
            if (!File.Exists(path))
            {
                Log.Info(Channel, $"no stored settings at {path} yet; starting empty");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, $"could not be read ({ex.Message})");
            return;
        }

        // Parse fills _values directly instead of going through Set, so _dirty stays false and a
        // Save straight after opening writes nothing.
        var problem = Parse(bytes, _values);
        if (problem is null)
            return;
        // Entries ahead of the malformed one are already in the dictionary. With three entries and
        // a bad second, the first would survive without this; a file is taken whole or not at all.
        _values.Clear();
        KeepAside(path, $"is not a valid settings file ({problem})");
    }

    /// <summary>
    /// Once the move succeeds the path is free, and the next Save creates a new file there. A null
    /// result means the old file is still in place, so saving is blocked to preserve it.
    /// </summary>
    private void KeepAside(string path, string why)
    {
        var aside = AtomicFile.SetAside(path, "corrupt");
        if (aside is null)
        {
            _saveBlocked = true;
            Log.Error(Channel, $"{path} {why} and could not be moved aside; starting empty and not saving over it");
        }
        else
        {
            Log.Warning(Channel, $"{path} {why}; kept it as {aside} and started empty");
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposal flushes its last
        // bytes into the buffer.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("values");
            // Ordinal order makes the same set of values give the same bytes, whatever order they
            // were set in.
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        json.WriteString("type", "int");
                        json.WriteNumber("value", value.Int);
                        break;
                    case StoredKind.Float:
                        json.WriteString("type", "float");
                        // JSON has no number form for NaN or the infinities, and WriteNumber
                        // throws on them. The invariant culture gives exactly the three spellings
                        // TryParseNonFinite accepts.
                        if (float.IsFinite(value.Float))
                            json.WriteNumber("value", value.Float);
                        else
                            json.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("type", "string");
                        json.WriteString("value", value.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the file form into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, StoredValue> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int version) || version != FormatVersion)
                return "unknown format version";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "no values object";
            foreach (var entry in values.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value))
                    return $"the value of '{entry.Name}' is malformed";
                // The indexer lets the last of two equal keys win, where Add would throw.
                into[entry.Name] = value;
            }
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// The "type" text picks the case and the JSON value must fit it; nothing is converted. An
    /// "int" holding 1.5 or 3000000000 fails TryGetInt32 and reaches the default, which makes Parse
    /// reject the whole file.
    /// </summary>
    private static bool TryReadValue(JsonElement element, out StoredValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var raw))
            return false;
        switch (type.GetString())
        {
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                value = StoredValue.Of(i);
                return true;
            // The kind is tested first because TryGetSingle throws on anything but a number.
            // IsFinite turns away a number too large for a float, such as 1e39.
            case "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f) && float.IsFinite(f):
                value = StoredValue.Of(f);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.String && TryParseNonFinite(raw.GetString(), out float special):
                value = StoredValue.Of(special);
                return true;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = StoredValue.Of(raw.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        // Zero marks "not recognised": it is finite, so the return below gives false for null and
        // for texts such as "1.5".
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }
}
