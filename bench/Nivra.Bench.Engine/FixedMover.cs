using System.Numerics;
using Nivra.Engine;

namespace Nivra.Bench.Engine;

/// <summary>A fixed-step component: moves a little every step, like a body the physics pushes.</summary>
public sealed class FixedMover : Component
{
    public long Steps { get; private set; }

    protected override void FixedUpdate()
    {
        Steps++;
        Transform.LocalPosition += new Vector3(0, 0, Time.DeltaTime);
    }
}
