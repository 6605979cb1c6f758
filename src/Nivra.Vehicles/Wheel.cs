using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Vehicles;

/// <summary>
/// One raycast wheel of a car, on the wheel's pivot object (a child of the car). The pivot's
/// starting local position is the top of the suspension; the car moves the pivot down to where the
/// tyre touches and turns it for steering and rolling. The visible model is the pivot's child.
/// Lengths in metres, spring in newtons per metre, damper in newton-seconds per metre.
/// </summary>
public sealed class Wheel : Component
{
    private float _radius = 0.34f;
    private float _suspensionDistance = 0.2f;

    public float Radius
    {
        get => _radius;
        set => _radius = value > 0.01f ? value : throw new ArgumentOutOfRangeException(nameof(value), "radius must be positive");
    }

    /// <summary>Travel of the suspension below its top; a longer travel lifts the car.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = Math.Clamp(value, 0.01f, 1f);
    }

    public float Spring { get; set; } = 35_000f;

    public float Damper { get; set; } = 4_000f;

    public bool Steer { get; set; }

    /// <summary>Engine drives this wheel.</summary>
    public bool Drive { get; set; }

    public bool Brake { get; set; } = true;

    /// <summary>The handbrake locks this wheel and loosens its side grip.</summary>
    public bool Handbrake { get; set; }

    /// <summary>Front wheels take the front suspension distance, the others the rear one.</summary>
    public bool IsFront { get; set; }

    /// <summary>Tyre grip coefficient on dry road.</summary>
    public float Grip { get; set; } = 1.15f;

    /// <summary>True when the tyre touched ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Steering angle in degrees (positive to the right).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Rolling speed in radians per second.</summary>
    public float AngularVelocity { get; internal set; }

    // Physics state kept between steps.
    internal Vector3 MountLocal { get; set; }

    internal bool Mounted { get; set; }

    internal float EffectiveRadius { get; set; }

    internal float EffectiveTravel { get; set; }

    internal float LastHitDistance { get; set; }

    internal float Compression { get; set; }

    internal float SpinAngle { get; set; }

    internal WheelHit Hit;

    internal Vector3 SuspensionPush;

    internal Vector3 SuspensionPoint;

    internal Vector3 TyrePush;

    internal Vector3 TyrePoint;

    /// <summary>The ground contact of the last physics step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? Hit : default;
        return IsGrounded;
    }

    internal void Mount()
    {
        if (Mounted)
            return;
        Mounted = true;
        MountLocal = Transform.LocalPosition;
        EffectiveRadius = _radius;
        EffectiveTravel = _suspensionDistance;
        LastHitDistance = -1f;
    }
}
