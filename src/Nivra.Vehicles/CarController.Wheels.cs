using System.Numerics;
using Nivra.Engine.Physics;

namespace Nivra.Vehicles;

// One physics step of the wheels: suspension, tyre forces, anti-roll, the drifting flag and the
// wheel visuals. Forces go to the body at once (they are integrated by the coming step).
public sealed partial class CarController
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundLayers { get; set; } = Physics.DefaultQueryLayers;

    private float _steerAngle;
    private float _lockAngle = 1f;

    /// <summary>Below this speed (km/h) the handbrake brakes every wheel and cuts the engine, instead of letting the rear slide.</summary>
    public float HandbrakeStopKmh { get; set; } = 25f;

    /// <summary>How far the front wheels are turned, as a share of the lock at this speed: -1 full left to 1 full right.</summary>
    public float SteerShare => Math.Clamp(_steerAngle / _lockAngle, -1f, 1f);

    private bool HoldsSlowCar => HandbrakeInput > 0f && Speed < HandbrakeStopKmh;

    private void Simulate(float dt)
    {
        var body = _body!;
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        var velocity = body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        Speed = velocity.Length() * KmhPerMetrePerSecond;

        UpdateSteering(dt);
        float driveForce = UpdateEngine(dt, forwardSpeed);

        int grounded = 0;
        foreach (var wheel in Wheels)
        {
            Mount(wheel);
            EaseGeometry(wheel, dt);
            CastWheel(wheel, body, up);
            if (wheel.IsGrounded)
                grounded++;
        }

        int drivenGrounded = 0;
        foreach (var wheel in Wheels)
        {
            if (wheel.Drive && wheel.IsGrounded)
                drivenGrounded++;
        }
        float massShare = body.Mass / MathF.Max(grounded, 1);
        float rearSlip = 0f;
        int rearCount = 0;
        foreach (var wheel in Wheels)
        {
            if (!wheel.IsGrounded)
            {
                wheel.AngularVelocity *= 0.99f;
                continue;
            }
            wheel.TyrePush = Vector3.Zero;
            float drive = wheel.Drive && drivenGrounded > 0 ? driveForce / drivenGrounded : 0f;
            float slip = ApplyTyre(wheel, body, up, forward, drive, massShare, dt);
            if (!wheel.IsFront)
            {
                rearSlip += slip;
                rearCount++;
            }
        }
        // Every tyre saw the same velocities; now all forces go in together, whatever the wheel order.
        foreach (var wheel in Wheels)
        {
            if (!wheel.IsGrounded)
                continue;
            body.AddForceAtPosition(wheel.SuspensionPush, wheel.SuspensionPoint);
            body.AddForceAtPosition(wheel.TyrePush, wheel.TyrePoint);
        }
        ApplyAntiRoll(body, up);
        ApplyAids(dt, grounded);

        if (velocity.LengthSquared() > 0.01f)
            body.AddForce(-velocity * velocity.Length() * AirDrag);

        IsDrifting = rearCount > 0 && rearSlip / rearCount > DriftAngle && Speed > DriftMinimumSpeed;
        BurnFuel(dt);
        PlaceWheels(dt);
    }

    private void UpdateSteering(float dt)
    {
        float lockAngle = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * Math.Clamp(Speed / 120f, 0f, 1f);
        // A slide needs the wheels turned as far as its angle to counter-steer it.
        if (InSlide)
            lockAngle = MathF.Min(MaxSteerAngle, MathF.Max(lockAngle, MathF.Abs(SlipAngle) + 3f));
        _lockAngle = MathF.Max(lockAngle, 1f);
        // Keys are all or nothing: the wheel turns in over SteerInSeconds and comes back to the middle over SteerOutSeconds.
        float share = _steerAngle / _lockAngle;
        float target = SteerInput;
        bool returning = MathF.Abs(target) < MathF.Abs(share) || target * share < 0f;
        float rate = dt / (returning ? SteerOutSeconds : SteerInSeconds);
        share += Math.Clamp(target - share, -rate, rate);
        _steerAngle = Math.Clamp(share, -1f, 1f) * _lockAngle;
        foreach (var wheel in Wheels)
            wheel.SteerAngle = wheel.Steer ? _steerAngle : 0f;
    }

    /// <summary>New suspension travel and wheel radius are reached gradually, so the body never jumps or drops.</summary>
    private void EaseGeometry(Wheel wheel, float dt)
    {
        float step = AdjustRate * dt;
        wheel.EffectiveTravel += Math.Clamp(wheel.SuspensionDistance - wheel.EffectiveTravel, -step, step);
        wheel.EffectiveRadius += Math.Clamp(wheel.Radius - wheel.EffectiveRadius, -step, step);
    }

    private void CastWheel(Wheel wheel, Rigidbody body, Vector3 up)
    {
        var mount = Transform.TransformPoint(wheel.MountLocal);
        float reach = wheel.EffectiveTravel + wheel.EffectiveRadius;
        if (!_physics!.Raycast(mount, -up, out var hit, reach, GroundLayers, QueryTriggers.Ignore, body))
        {
            wheel.IsGrounded = false;
            wheel.LastHitDistance = -1f;
            wheel.Compression = 0f;
            return;
        }
        float dt = Engine.Time.FixedDeltaTime;
        float compression = reach - hit.Distance;
        // Damping follows the ground's movement, not the travel being eased, so a height change adds no kick.
        float closing = wheel.LastHitDistance < 0f ? 0f : (wheel.LastHitDistance - hit.Distance) / dt;
        float force = MathF.Max(wheel.Spring * compression + wheel.Damper * closing, 0f);
        wheel.SuspensionPush = up * force;
        wheel.SuspensionPoint = mount;
        wheel.IsGrounded = true;
        wheel.LastHitDistance = hit.Distance;
        wheel.Compression = compression;
        wheel.Hit = new WheelHit { Collider = hit.Collider, Point = hit.Point, Normal = hit.Normal, Force = force };
    }

    /// <summary>Grip along and across the tyre within the friction circle; returns the slip angle in degrees.</summary>
    private float ApplyTyre(Wheel wheel, Rigidbody body, Vector3 up, Vector3 carForward, float drive, float massShare, float dt)
    {
        var steer = System.Numerics.Quaternion.CreateFromAxisAngle(up, -wheel.SteerAngle / DegreesPerRadian);
        var forward = Vector3.Transform(carForward, steer);
        var side = Vector3.Cross(forward, up);
        var point = wheel.Hit.Point;
        var velocity = body.GetPointVelocity(point);
        float along = Vector3.Dot(velocity, forward);
        float across = Vector3.Dot(velocity, side);
        float load = wheel.Hit.Force;

        float slipAngle = MathF.Atan2(MathF.Abs(across), MathF.Max(MathF.Abs(along), 1f)) * DegreesPerRadian;
        bool handbraked = wheel.Handbrake && HandbrakeInput > 0f;
        // On throttle in a slide the driven tyres spin up and let go, as a power slide does.
        bool spinning = InSlide && wheel.Drive && Throttle > 0f && !handbraked;
        float sideGrip = wheel.Grip * GripCurve(slipAngle) * (handbraked ? HandbrakeGrip : spinning ? SlideGrip : 1f);
        float lateral = Math.Clamp(-across * massShare / dt, -sideGrip * load, sideGrip * load);

        float cancelAlong = -along * massShare / dt;
        float longitudinal = drive - MathF.Sign(along) * MathF.Min(MathF.Abs(along) * 50f, load * 0.012f);
        if (wheel.Brake && BrakeInput > 0f && !_reversing)
            longitudinal += Math.Clamp(cancelAlong, -BrakeForce * BrakeInput, BrakeForce * BrakeInput);
        // A driver's pull on the lever lets the rear slide; with nobody aboard it locks the wheels to stop the car.
        float lever = ParkingBrakeSet ? wheel.Grip * 0.8f : 0.3f;
        if (handbraked)
            longitudinal += Math.Clamp(cancelAlong, -load * lever, load * lever);
        // The handbrake pulled on a slow car (either way) stops it on all four wheels.
        if (HoldsSlowCar)
            longitudinal = Math.Clamp(cancelAlong, -BrakeForce, BrakeForce);
        // Parked or rolling to a stop with no pedal: hold the car, as a parking brake would.
        if (Throttle == 0f && BrakeInput == 0f && MathF.Abs(along) < 1.5f)
            longitudinal = Math.Clamp(cancelAlong, -wheel.Grip * load, wheel.Grip * load);

        float limit = wheel.Grip * load;
        float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > limit && total > 0f)
        {
            float scale = limit / total;
            longitudinal *= scale;
            lateral *= scale;
        }

        // Push at a point raised toward the centre of mass, which keeps hard slides from rolling the car.
        var centre = body.WorldCenterOfMass;
        wheel.TyrePoint = point + up * (Vector3.Dot(centre - point, up) * 0.6f);
        wheel.TyrePush = forward * longitudinal + side * lateral;

        wheel.AngularVelocity = handbraked ? 0f : along / wheel.EffectiveRadius;
        wheel.Hit.ForwardSlip = along;
        wheel.Hit.SidewaysSlip = across;
        return slipAngle;
    }

    /// <summary>Side grip against slip angle: full at the 8 degree peak, easing to 75 % once sliding.</summary>
    private static float GripCurve(float slipDegrees)
    {
        if (slipDegrees <= 8f)
            return 0.6f + 0.4f * slipDegrees / 8f;
        return MathF.Max(0.75f, 1f - (slipDegrees - 8f) * 0.0125f);
    }

    private void ApplyAntiRoll(Rigidbody body, Vector3 up)
    {
        ApplyAntiRoll(body, up, front: true);
        ApplyAntiRoll(body, up, front: false);
    }

    private void ApplyAntiRoll(Rigidbody body, Vector3 up, bool front)
    {
        Wheel? left = null, right = null;
        foreach (var wheel in Wheels)
        {
            if (wheel.IsFront != front)
                continue;
            if (wheel.MountLocal.X < 0f) left ??= wheel;
            else right ??= wheel;
        }
        if (left is null || right is null)
            return;
        float difference = left.Compression - right.Compression;
        float force = difference * AntiRoll;
        if (left.IsGrounded)
            body.AddForceAtPosition(up * force, Transform.TransformPoint(left.MountLocal));
        if (right.IsGrounded)
            body.AddForceAtPosition(-up * force, Transform.TransformPoint(right.MountLocal));
    }

    /// <summary>Moves each wheel's pivot to its tyre's place and turns it for steering and rolling.</summary>
    private void PlaceWheels(float dt)
    {
        foreach (var wheel in Wheels)
        {
            float drop = wheel.IsGrounded
                ? Math.Clamp(wheel.LastHitDistance - wheel.EffectiveRadius, 0f, wheel.EffectiveTravel)
                : wheel.EffectiveTravel;
            wheel.SpinAngle = (wheel.SpinAngle - wheel.AngularVelocity * dt) % (2f * MathF.PI);
            var pivot = wheel.Transform;
            pivot.Position = Transform.TransformPoint(wheel.MountLocal - Vector3.UnitY * drop);
            var local = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle / DegreesPerRadian)
                * System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinAngle);
            pivot.Rotation = Transform.Rotation * local;
        }
    }
}
