using System.Runtime.CompilerServices;
using Nivra.Engine;

namespace Nivra;

/// <summary>
/// A component of which a world holds one, reachable through <see cref="Instance"/>: set when it
/// wakes, cleared when that same instance is destroyed (a newer one is left in place). Kept per
/// runtime, so two worlds in one process (two test clients) each see their own. Subclasses that
/// override Awake or OnDestroy call the base first.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static readonly ConditionalWeakTable<Runtime, T> Instances = new();

    /// <summary>The current world's instance, or null.</summary>
    public static T? Instance =>
        Runtime.Current is { } runtime && Instances.TryGetValue(runtime, out var instance) ? instance : null;

    protected override void Awake()
    {
        base.Awake();
        Instances.AddOrUpdate(Runtime.Require, (T)this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Found by value: a world shutting down may not be the current one.
        foreach (var (runtime, instance) in Instances)
        {
            if (instance == this)
            {
                Instances.Remove(runtime);
                break;
            }
        }
    }
}
