using System.Numerics;

namespace Nivra.Vehicles;

// Driving aids for keyboard players, applied after the tyres each step. Normal driving: a
// stability aid pulls the yaw toward what the front wheels ask for, so the car never swings on
// its own. In a slide (entered with the handbrake, or by sliding past the drift angle on
// throttle): a drift aid holds the slide's angle where throttle and steering put it (counter-
// steer narrows it, steering in widens it) and bends the car's path with the steering, so a
// drift can be held down a straight and through a corner. Off the throttle the slide fades and
// the tyres grip again. Angles on the ground plane are in radians, positive to the driver's right.
public sealed partial class CarController
{
    private const float SlideEnterKmh = 30f;
    private const float SlideExitKmh = 20f;
    private const float PowerSlideKmh = 55f;
    private const float StableSlip = 6f / DegreesPerRadian;

    private float _slideSide;
    private float _lastPathAngle;
    private bool _pathKnown;
    private float _lastSpeed;
    private float _pathAid;
    private float _slideEntrySpeed;
    private float _turning;

    /// <summary>True while the drift aid holds a slide.</summary>
    public bool InSlide { get; private set; }

    /// <summary>Both aids; off, the car drives on its bare tyres.</summary>
    public bool DrivingAids { get; set; } = true;

    /// <summary>Slide angle, degrees, that full counter-steer holds on throttle.</summary>
    public float CounterSteerSlideAngle { get; set; } = 17f;

    /// <summary>Slide angle, degrees, held on throttle with the wheels straight.</summary>
    public float HeldSlideAngle { get; set; } = 30f;

    /// <summary>Slide angle, degrees, that full steering into the slide reaches.</summary>
    public float WideSlideAngle { get; set; } = 45f;

    /// <summary>
    /// True when, in normal driving above a walking pace, the tail has stepped out (the nose points
    /// further into the turn than the car goes): the stability aid turns the nose back and the
    /// engine's drive is cut until the tyres grip again.
    /// </summary>
    private bool TailOut => DrivingAids && !InSlide && HandbrakeInput == 0f && Speed > 30f && SlipAngle * _turning > StableSlip * DegreesPerRadian;

    /// <summary>Angle between where the car moves and where its nose points, degrees, positive with the nose right of the path.</summary>
    public float SlipAngle { get; private set; }

    private void ApplyAids(float dt, int grounded)
    {
        var body = _body!;
        var up = Transform.Up;
        var velocity = body.Velocity;
        var flat = velocity - up * Vector3.Dot(velocity, up);
        float speed = flat.Length();
        var heading = Flat(Transform.Forward, up);
        if (speed < 1f || heading == Vector3.Zero)
        {
            SlipAngle = 0f;
            InSlide = false;
            _pathKnown = false;
            return;
        }
        var path = flat / speed;
        var right = Vector3.Cross(heading, up);
        float slip = MathF.Atan2(-Vector3.Dot(path, right), Vector3.Dot(path, heading));
        SlipAngle = slip * DegreesPerRadian;
        // Measured from north, clockwise seen from above: to the right as the driver turns.
        float pathAngle = MathF.Atan2(path.X, -path.Z);
        float pathRate = _pathKnown ? WrapAngle(pathAngle - _lastPathAngle) / dt : 0f;
        _lastPathAngle = pathAngle;
        _pathKnown = true;
        if (!DrivingAids || grounded < 3)
        {
            InSlide = false;
            return;
        }

        UpdateSlideState(slip);
        float yawRight = -Vector3.Dot(body.AngularVelocity, up);
        _turning = MathF.Sign(yawRight);
        float wantedYaw = InSlide ? SlideYaw(slip, pathRate) : GripYaw(speed, slip, pathRate);
        // The handbrake's kick is the player's: the aid holds the slide only once the lever is let go.
        bool kicking = HandbrakeInput > 0f;
        float rate = InSlide ? (kicking ? 0f : 100f) : TailOut ? 10f : 4f;
        float change = (wantedYaw - yawRight) * MathF.Min(1f, rate * dt);
        if (!InSlide && MathF.Abs(wantedYaw - yawRight) < 0.05f)
            change = 0f;
        body.AngularVelocity -= up * change;

        if (InSlide && !kicking)
            SteerPath(body, path, speed, pathRate, up, dt);
        else
            _lastSpeed = speed;
    }

    private void UpdateSlideState(float slip)
    {
        float degrees = MathF.Abs(slip) * DegreesPerRadian;
        if (!InSlide)
        {
            bool pulled = HandbrakeInput > 0f && Speed > SlideEnterKmh && (MathF.Abs(SteerInput) > 0.2f || degrees > 6f);
            // Spinning the rear up in a tight, slow turn is not a drift to hold; only at speed.
            bool poweredOver = Throttle > 0f && Speed > PowerSlideKmh && degrees > DriftAngle;
            if (pulled || poweredOver)
            {
                InSlide = true;
                _pathAid = 0f;
                _slideEntrySpeed = Speed / KmhPerMetrePerSecond;
                _slideSide = MathF.Abs(slip) > 0.05f ? MathF.Sign(slip) : MathF.Sign(SteerInput);
            }
            return;
        }
        if (HandbrakeInput > 0f && degrees > 3f)
            _slideSide = MathF.Sign(slip);
        bool faded = HandbrakeInput == 0f && degrees < 4f;
        bool spun = degrees > 100f;
        if (Speed < SlideExitKmh || faded || spun)
            InSlide = false;
    }

    // Normal driving: the yaw rate the front wheels ask for, as far as the tyres' grip allows; once
    // the tail steps out past a few degrees, a turn back toward the path instead.
    private float GripYaw(float speed, float slip, float pathRate)
    {
        if (TailOut)
            return pathRate - (slip - MathF.Sign(slip) * StableSlip) * 3f;
        float wheelBase = WheelBase();
        float wanted = speed * MathF.Tan(_steerAngle / DegreesPerRadian) / wheelBase;
        float grip = 1.1f * 9.81f / speed;
        return Math.Clamp(wanted, -grip, grip);
    }

    // In a slide: turn the nose toward the angle that throttle and steering ask for, on top of the path's own turning.
    private float SlideYaw(float slip, float pathRate)
    {
        float target = Throttle > 0f ? HeldAngle() * _slideSide : 0f;
        return pathRate + (target - slip) * 3f;
    }

    // Counter-steer (steering toward the path) narrows the slide, steering into it widens it.
    private float HeldAngle()
    {
        float into = Math.Clamp(SteerShare * _slideSide, -1f, 1f);
        float degrees = into < 0f
            ? HeldSlideAngle + (HeldSlideAngle - CounterSteerSlideAngle) * into
            : HeldSlideAngle + (WideSlideAngle - HeldSlideAngle) * into;
        return degrees / DegreesPerRadian;
    }

    // The slide's path bends toward the nose as the tyres allow, tightest with the wheels turned in;
    // held about half-way in counter-steer it runs straight on, and full counter-steer bends it a
    // little the other way, so a slide can follow a road. On throttle the slide keeps most of its
    // speed: the aid gives back the sliding tyres' scrub beyond about 2.5 m/s², up to 6 m/s², and
    // never lets it run faster than it came in.
    private void SteerPath(Engine.Physics.Rigidbody body, Vector3 path, float speed, float pathRate, Vector3 up, float dt)
    {
        float into = Math.Clamp(SteerShare * _slideSide, -1f, 1f);
        float grip = 0.9f * 9.81f / speed;
        float wantedRate = _slideSide * grip * (0.3f + 0.7f * into);
        // What the tyres do to the path changes every step; the aid's share settles where the sum is what is wanted.
        _pathAid += (wantedRate - pathRate) * MathF.Min(1f, 6f * dt);
        var turn = Quaternion.CreateFromAxisAngle(up, -_pathAid * dt);
        var velocity = Vector3.Transform(body.Velocity, turn);
        if (Throttle > 0f && _lastSpeed > speed)
        {
            float giveBack = MathF.Min(_lastSpeed - speed - 2.5f * dt, 6f * dt);
            if (giveBack > 0f)
            {
                velocity += Vector3.Transform(path, turn) * giveBack;
                speed += giveBack;
            }
        }
        // Nor does a slide gain speed: sideways, the engine's push goes into the spinning tyres.
        if (speed > _slideEntrySpeed)
        {
            velocity -= Vector3.Transform(path, turn) * (speed - _slideEntrySpeed);
            speed = _slideEntrySpeed;
        }
        body.Velocity = velocity;
        _lastSpeed = speed;
    }

    private float WheelBase()
    {
        float front = 0f, rear = 0f;
        int f = 0, r = 0;
        foreach (var wheel in Wheels)
        {
            if (wheel.IsFront) { front += wheel.MountLocal.Z; f++; }
            else { rear += wheel.MountLocal.Z; r++; }
        }
        return f > 0 && r > 0 ? MathF.Max(1f, MathF.Abs(front / f - rear / r)) : 2.5f;
    }

    private static Vector3 Flat(Vector3 v, Vector3 up)
    {
        var flat = v - up * Vector3.Dot(v, up);
        float length = flat.Length();
        return length > 1e-4f ? flat / length : Vector3.Zero;
    }

    private static float WrapAngle(float radians)
    {
        while (radians > MathF.PI) radians -= 2f * MathF.PI;
        while (radians < -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }
}
