namespace Nivra.Engine.Physics;

/// <summary>
/// Base of every collider. The physics layer gives it a shape, a trigger flag and contacts;
/// trigger events go to the components of both objects.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but does not push bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
