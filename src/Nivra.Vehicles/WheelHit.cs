using System.Numerics;
using Nivra.Engine.Physics;

namespace Nivra.Vehicles;

/// <summary>A wheel's contact with the ground in the last physics step (world space).</summary>
public struct WheelHit
{
    public Collider Collider;

    public Vector3 Point;

    public Vector3 Normal;

    /// <summary>Suspension force pushing the car up, in newtons.</summary>
    public float Force;

    /// <summary>Ground speed along the tyre's rolling direction, metres per second.</summary>
    public float ForwardSlip;

    /// <summary>Sideways ground speed of the tyre, metres per second (large while sliding).</summary>
    public float SidewaysSlip;
}
