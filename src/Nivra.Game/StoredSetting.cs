/*
 * Ties a settings key to a type and default, and passes each read or write straight to the
 * engine's Settings, keeping no copy of the value. A type other than int, float or string still
 * compiles and constructs, and throws only when Value is used.
 */
using Nivra.Engine;

namespace Nivra;

/// <summary>One stored-settings key with its type and default; reads and writes the store on every access.</summary>
public sealed record StoredSetting<T>(string Key, T Default, string Doc) where T : notnull
{
    public T Value
    {
        // The cast goes through object because C# has no direct conversion from int, float or
        // string to an open T.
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
        }
    }

    /// <summary>
    /// Tells an absent key from one stored with its default, which Value reads alike.
    /// </summary>
    public bool Exists => Settings.HasKey(Key);

    public void Delete() => Settings.DeleteKey(Key);

    public override string ToString() => Key;
}
