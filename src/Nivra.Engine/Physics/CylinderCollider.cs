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
        set
        {
            if (_radius == value)
                return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
                return;
            _height = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        float radius = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        float height = MathF.Max(_height * scale.Y, 1e-3f);
        AddConvex(new CylinderShape(height, radius), scale, offset, rotation, into);
    }
}
