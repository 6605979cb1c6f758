/*
 * Builds one Jitter cylinder from the stored radius and height, scaled by the transform, each time
 * the collider's shapes are rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nivra.Engine.Physics;

/// <summary>An upright cylinder (along local Y) of <see cref="Radius"/> and <see cref="Height"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetDimension(ref _height, value);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // A cylinder stays round, so the larger of the X and Z scales wins: radius 0.5 at scale
        // (2, 1, 3) gives 1.5.
        float radius = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        float height = MathF.Max(_height * scale.Y, 1e-3f);
        AddConvex(new CylinderShape(height, radius), scale, offset, rotation, into);
    }
}
