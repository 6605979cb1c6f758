using System.Collections.Concurrent;
using Nivra.Engine;

namespace Nivra.Multiplayer;

/// <summary>
/// The allow-list of resource paths that may be created over the network, each with the factory
/// that builds its object tree. A path not registered here is refused, whoever asks. The bridge
/// adds the networking parts (network view, state sync) to whatever the factory builds, so model
/// builders need know nothing of the network. Registering a path again replaces its factory.
/// </summary>
public static class NetworkPrefabs
{
    public const string CharacterPath = "Characters/TheKorlan_7";
    public const string CarPathPrefix = "Cars/";

    private static readonly ConcurrentDictionary<string, Prefab> Prefabs = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Action<GameObject>> Decorators = new(StringComparer.Ordinal);

    public static void Register(string path, Prefab prefab)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Prefabs[path] = prefab;
    }

    public static void Register(string path, Func<GameObject> factory) => Register(path, new Prefab(path, factory));

    /// <summary>Registers <paramref name="factory"/> unless the path already has one: the stand-in models yield to the real ones whatever the order.</summary>
    public static bool RegisterDefault(string path, Func<GameObject> factory) => Prefabs.TryAdd(path, new Prefab(path, factory));

    public static bool IsRegistered(string path) => Prefabs.ContainsKey(path);

    public static bool TryGet(string path, out Prefab prefab) => Prefabs.TryGetValue(path, out prefab!);

    public static IReadOnlyCollection<string> Paths => (IReadOnlyCollection<string>)Prefabs.Keys;

    /// <summary>
    /// Adds the game's own components to every object built from a path that starts with
    /// <paramref name="pathPrefix"/>, whoever supplied its model (for example the car setup and the
    /// seats on every "Cars/" object). One decorator per prefix; a second replaces the first.
    /// </summary>
    public static void Decorate(string pathPrefix, Action<GameObject> decorate) => Decorators[pathPrefix] = decorate;

    /// <summary>Runs the decorators whose prefix <paramref name="path"/> starts with, in prefix order.</summary>
    internal static void ApplyDecorators(string path, GameObject built)
    {
        foreach (var (prefix, decorate) in Decorators.OrderBy(d => d.Key, StringComparer.Ordinal))
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
                decorate(built);
        }
    }

    public static string CarPath(string carId) => CarPathPrefix + carId;
}
