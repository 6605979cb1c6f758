using System.Numerics;
using Nivra.Engine;

namespace Nivra.Bench.Engine;

/// <summary>A per-frame component: turns its object, which moves its children too.</summary>
public sealed class Spinner : Component
{
    private float _angle;

    protected override void Update()
    {
        _angle += Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
    }
}
