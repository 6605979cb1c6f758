using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nivra.Engine.Physics;

/// <summary>
/// A collider's convex shape placed in its body's frame. <see cref="BodyOffset"/> is the shape's
/// position relative to the body's transform; the translation Jitter sees is that minus the
/// body's centre of mass, because Jitter's body origin is the centre of mass.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector offset, JMatrix rotation)
        : base(inner, in offset, in rotation)
    {
        Collider = collider;
        BodyOffset = offset;
        Inner = inner;
    }

    public Collider Collider { get; }

    public RigidBodyShape Inner { get; }

    public JVector BodyOffset { get; }
}
