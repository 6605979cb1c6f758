using Nivra.Engine.Logging;

namespace Nivra.Engine.Storage;

/// <summary>
/// The device's persistent key/value store: ints, floats and strings under case-sensitive keys, in
/// one JSON file per profile folder. Changes live in memory until <see cref="Save"/>, which replaces
/// the file atomically. A missing or unreadable file starts the store empty (an unreadable one is
/// kept aside, never overwritten); reading a key as another kind than it was written answers the
/// default. Safe to use from any thread.
/// </summary>
public sealed partial class StoredSettings
{
    public const string FileName = "settings.json";

    public const string DeviceIdFileName = "device-id";

    private const string Channel = "settings";

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private string? _deviceId;
    private bool _dirty;

    // Set when the file on disk could be neither read nor moved aside: saving would destroy it.
    private bool _saveBlocked;

    private StoredSettings(string? folder) => Folder = folder;

    /// <summary>The folder holding the settings file, or null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    /// <summary>Opens (or starts) the store kept in <paramref name="folder"/>. Never throws for a bad file.</summary>
    public static StoredSettings Open(string folder)
    {
        var settings = new StoredSettings(Path.GetFullPath(folder));
        settings.Load();
        return settings;
    }

    /// <summary>A store that is never written to disk (tests, or a profile folder that cannot be used).</summary>
    public static StoredSettings InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredKind.String, out var value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    /// <summary>The kind a key was written as, or null when it is not stored.</summary>
    public StoredKind? KindOf(string key)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var value) ? value.Kind : null;
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    /// <summary>Removes every key. The device identifier is not a key and stays.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
                return;
            _values.Clear();
            _dirty = true;
        }
    }

    private bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
                return;
            _values[key] = value;
            _dirty = true;
        }
    }
}
