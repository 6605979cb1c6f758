/*
 * Reflects over a component's class to learn which callbacks it overrides, and caches the
 * read-only answer by type. Component.Attach calls Of with the runtime type, and GameObject keeps
 * the components whose HandlesTriggers is true as its trigger handlers.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Nivra.Engine.Physics;

namespace Nivra.Engine;

/// <summary>
/// Which per-frame and per-step methods a component type overrides, found once per type so the
/// runtime and physics only call components that have work to do.
/// </summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    private ComponentTraits(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasTriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider));
        HasTriggerStay = Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider));
        HasTriggerExit = Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider));
    }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasTriggerEnter { get; }

    public bool HasTriggerStay { get; }

    public bool HasTriggerExit { get; }

    public bool HandlesTriggers => HasTriggerEnter || HasTriggerStay || HasTriggerExit;

    /// <summary>
    /// Racing first calls may each build an instance, but all of them receive the one that was
    /// stored.
    /// </summary>
    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTraits(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // With no parameter types given, just the overload without arguments matches, so an
        // Update(int) is not picked up.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // An override inherited from an intermediate class counts; a method hiding the callback
        // with new is its own base definition, so it does not.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
