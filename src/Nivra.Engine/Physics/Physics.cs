/*
 * Forwards static calls to the physics system of the current runtime and keeps no state of its
 * own. The system is looked up on each access, so a call needs a runtime that has one. Casts
 * default to DefaultQueryLayers while OverlapSphere defaults to AllLayers, so the two can see
 * different colliders unless a mask is passed. The system's own queries also take a rigidbody to
 * ignore, which these shortcuts leave at null.
 */
using System.Numerics;

namespace Nivra.Engine.Physics;

/// <summary>
/// Shortcuts to the current runtime's <see cref="PhysicsSystem"/>, for component code. Layer
/// masks have bit n set for layer n; triggers are left out unless asked for.
/// </summary>
public static class Physics
{
    public const int AllLayers = PhysicsSystem.AllLayers;

    public const int DefaultQueryLayers = PhysicsSystem.DefaultQueryLayers;

    /// <summary>
    /// Resolved on each use rather than cached, so it follows a change of the current runtime.
    /// </summary>
    public static PhysicsSystem System => Runtime.Require.RequireSystem<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Does the same work as the overload with a hit, and only throws the details away.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        System.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider touching the sphere, each once, in no particular order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        // A new list and array are made on each call; code that runs every frame can pass its own
        // list to System.OverlapSphere instead.
        var found = new List<Collider>();
        System.OverlapSphere(position, radius, found, layerMask, triggers);
        return found.ToArray();
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);
}
