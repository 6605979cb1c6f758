using System.Collections;

namespace Nivra.Realtime;

/// <summary>
/// A table of typed values keyed by string or int. Values keep their exact CLR type across the wire:
/// bool, byte, short, int, long, float, double, string, byte[], int[], float[], string[], object?[]
/// and nested tables. Anything else is refused when set, so a bad value fails at the caller, not on the wire.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<object, object?>>
{
    private readonly Dictionary<object, object?> _entries = [];

    public PropertyTable()
    {
    }

    public PropertyTable(PropertyTable other)
    {
        foreach (var entry in other._entries)
            _entries[entry.Key] = entry.Value;
    }

    public int Count => _entries.Count;

    public IEnumerable<object> Keys => _entries.Keys;

    public object? this[string key]
    {
        get => _entries.GetValueOrDefault(key);
        set => Set(key, value);
    }

    public object? this[int key]
    {
        get => _entries.GetValueOrDefault(key);
        set => Set(key, value);
    }

    /// <summary>For collection initializers: <c>new PropertyTable { { "drift", 40 } }</c>.</summary>
    public void Add(string key, object? value) => Set(key, value);

    public void Add(int key, object? value) => Set(key, value);

    public bool ContainsKey(string key) => _entries.ContainsKey(key);

    public bool ContainsKey(int key) => _entries.ContainsKey(key);

    /// <summary>True when the key holds a value of exactly type <typeparamref name="T"/>.</summary>
    public bool TryGetValue<T>(string key, out T value)
    {
        if (_entries.TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Copies every entry of <paramref name="changes"/> over this table; other keys keep their values.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var entry in changes._entries)
            _entries[entry.Key] = entry.Value;
    }

    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void SetKey(object key, object? value)
    {
        if (key is not (string or int))
            throw new ArgumentException($"table keys are string or int, not {key.GetType().Name}", nameof(key));
        Set(key, value);
    }

    private void Set(object key, object? value)
    {
        if (!Protocol.ValueCodec.IsSupported(value))
            throw new ArgumentException($"{value!.GetType().Name} has no wire encoding", nameof(value));
        _entries[key] = value;
    }
}
