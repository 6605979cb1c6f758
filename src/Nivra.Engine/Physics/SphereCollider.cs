/*
 * Builds one Jitter sphere from the local radius and scale, and passes it to AddConvex for
 * placement.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nivra.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> local units; the largest scale axis applies.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor of 0.001 keeps the sphere from
        // vanishing.
        float radius = MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
        AddConvex(new SphereShape(radius), scale, offset, rotation, into);
    }
}
