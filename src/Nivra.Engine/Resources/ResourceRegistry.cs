using Nivra.Engine.Logging;

namespace Nivra.Engine.Resources;

/// <summary>
/// Resources by path ("Cars/Chevrolet_Cruze_15", "Lang/ENG", "CarsPreview/..."): the game registers
/// prefabs, pictures, text assets (or factories that make one on first use) and components load them
/// with <see cref="Load{T}"/>. Paths are case-sensitive. Main thread only.
/// </summary>
public sealed class ResourceRegistry : EngineSystem
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>Registers a ready resource; a later registration of the same path replaces it.</summary>
    public void Add<T>(string path, T resource) where T : class
    {
        ArgumentNullException.ThrowIfNull(resource);
        _entries[CheckPath(path)] = new Entry(typeof(T), resource, null);
    }

    /// <summary>Registers a resource made on its first load (a picture rendered by code) and kept after.</summary>
    public void AddFactory<T>(string path, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        _entries[CheckPath(path)] = new Entry(typeof(T), null, () => factory());
    }

    public bool Contains(string path) => _entries.ContainsKey(path);

    public bool Remove(string path) => _entries.Remove(path);

    /// <summary>The registered paths that start with <paramref name="prefix"/>, in ordinal order.</summary>
    public IReadOnlyList<string> PathsUnder(string prefix) =>
        _entries.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The resource at <paramref name="path"/>, or null (with a warning) when no resource is
    /// registered there, it is not a <typeparamref name="T"/>, or its factory failed.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path) || !_entries.TryGetValue(path, out var entry))
        {
            Log.Warning("resources", $"no resource at '{path}'");
            return null;
        }
        if (!typeof(T).IsAssignableFrom(entry.Type))
        {
            Log.Warning("resources", $"the resource at '{path}' is a {entry.Type.Name}, not a {typeof(T).Name}");
            return null;
        }
        if (entry.Resource is null)
        {
            object? made;
            try
            {
                made = entry.Factory!();
            }
            catch (Exception ex)
            {
                Log.Error("resources", $"making the resource at '{path}' failed", ex);
                return null;
            }
            if (made is null)
            {
                Log.Error("resources", $"the factory of '{path}' made nothing");
                return null;
            }
            entry = entry with { Resource = made, Factory = null };
            _entries[path] = entry;
        }
        return (T)entry.Resource;
    }

    private static string CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("a resource path cannot be empty", nameof(path));
        return path;
    }

    private readonly record struct Entry(Type Type, object? Resource, Func<object?>? Factory);
}
