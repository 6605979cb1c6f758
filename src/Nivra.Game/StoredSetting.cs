using System.Runtime.CompilerServices;
using Nivra.Engine;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>
/// One stored-settings key with its type, default and, for a control, the range it offers. Reads and
/// writes the store on every access; a write through it tells its subscribers.
/// </summary>
public sealed class StoredSetting<T>(string key, T @default, string doc) where T : notnull
{
    // Subscribers belong to one store: several worlds (and test clients) share this static entry.
    private readonly ConditionalWeakTable<StoredSettings, List<Action<T>>> _subscribers = new();

    public string Key { get; } = key;

    public T Default { get; } = @default;

    public string Doc { get; } = doc;

    /// <summary>The lowest and highest value the settings panel offers; null when it offers no range.</summary>
    public (T Min, T Max)? Range { get; init; }

    public T Value
    {
        get => Default switch
        {
            int d => (T)(object)Settings.GetInt(Key, d),
            float d => (T)(object)Settings.GetFloat(Key, d),
            string d => (T)(object)Settings.GetString(Key, d),
            _ => throw new NotSupportedException($"stored settings hold int, float or string, not {typeof(T).Name}"),
        };
        set
        {
            switch (value)
            {
                case int v: Settings.SetInt(Key, v); break;
                case float v: Settings.SetFloat(Key, v); break;
                case string v: Settings.SetString(Key, v); break;
                default: throw new NotSupportedException($"stored settings hold int, float or string, not {typeof(T).Name}");
            }
            if (_subscribers.TryGetValue(Settings.Store, out var subscribers))
                foreach (var apply in subscribers.ToArray())
                    apply(value);
        }
    }

    public bool Exists => Settings.HasKey(Key);

    public void Delete() => Settings.DeleteKey(Key);

    /// <summary>
    /// Applies the current value now and every value written through this entry later, in the
    /// current runtime's store only; disposing the answer stops it.
    /// </summary>
    public IDisposable Apply(Action<T> apply)
    {
        var subscribers = _subscribers.GetOrCreateValue(Settings.Store);
        subscribers.Add(apply);
        apply(Value);
        return new Subscription(() => subscribers.Remove(apply));
    }

    public override string ToString() => Key;

    private sealed class Subscription(Action remove) : IDisposable
    {
        public void Dispose() => remove();
    }
}
