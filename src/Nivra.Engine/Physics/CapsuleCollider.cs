using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nivra.Engine.Physics;

/// <summary>
/// An upright capsule (along local Y): <see cref="Height"/> includes both round ends. Y scale
/// stretches the height, the larger of X and Z scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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
        float radius = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        float length = MathF.Max(_height * scale.Y - 2f * radius, 0f);
        AddConvex(new CapsuleShape(radius, length), scale, offset, rotation, into);
    }
}
