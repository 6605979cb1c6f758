/*
 * Supplies the physics with a scaled box, rebuilt after Size changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nivra.Engine.Physics;

/// <summary>A box, <see cref="Size"/> metres across in local units (default 1 × 1 × 1).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetDimension(ref _size, value);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Keeps each edge at 0.001 or more: size (2, 0, 1) at scale 1 builds a 2 × 0.001 × 1 box.
        var size = Vector3.Max(_size * scale, new Vector3(1e-3f));
        AddConvex(new BoxShape(size.X, size.Y, size.Z), scale, offset, rotation, into);
    }
}
