using System.Numerics;

namespace Nivra.Engine.Physics;

/// <summary>What a cast hit: the collider, the world point and surface normal (pointing back at the caster), and the distance travelled.</summary>
public struct RaycastHit
{
    public Collider Collider;

    public Vector3 Point;

    public Vector3 Normal;

    /// <summary>Metres from the cast's origin to the hit (for sweeps: how far the shape moved).</summary>
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
