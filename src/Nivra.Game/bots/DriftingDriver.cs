using System.Numerics;

namespace Nivra.Bots;

/// <summary>
/// How a good keyboard player drives the ring road for coins: on every long enough stretch a
/// handbrake kick into a slide, held on throttle with counter-steer that keeps the slide's path
/// along the lane until the next corner comes near; off the throttle to grip again, braking in
/// time to take the corner on its tyres. Sees only a <see cref="DriverView"/> and answers with the
/// keys to hold; knows the road through its <see cref="LapRoute"/>.
/// </summary>
public sealed class DriftingDriver
{
    public const float CruiseKmh = 118f;
    public const float CornerKmh = 52f;
    public const float DriftFromKmh = 88f;

    private const float Braking = 5.5f;
    private const float KickSeconds = 0.5f;

    private enum Phase { Grip, Kick, Hold }

    private readonly LapRoute _route;
    private Phase _phase;
    private float _phaseTime;
    private float _side = 1f;
    private float _rest;
    private float _lastToCorner;
    private float _lastAim;
    private float _lastOffset;
    private float _stuckFor;
    private float _reverseLeft;

    public DriftingDriver(LapRoute route) => _route = route;

    public LapRoute Route => _route;

    /// <summary>The keys for the next moment, given what the driver sees now; <paramref name="dt"/> seconds since the last call.</summary>
    public DriverKeys Decide(in DriverView view, float dt)
    {
        _route.Follow(view.Position);
        _phaseTime += dt;
        _rest -= dt;
        float speed = view.Velocity.Length();
        var heading = view.Forward;
        var moving = speed > 3f ? view.Velocity / speed : heading;
        float slip = SignedAngle(moving, heading);
        float toCorner = _lastToCorner = _route.ToCorner(view.Position);
        float wantedKmh = WantedKmh(toCorner, speed, _route.CornerWidth());

        var target = _route.Ahead(view.Position, 10f + speed * 0.7f);
        float aim = SignedAngle(heading, Vector2.Normalize(target - view.Position));
        // How far the path must still bend to run at the aiming point, degrees to the right.
        float pathBend = SignedAngle(moving, Vector2.Normalize(target - view.Position));
        float aimRate = (aim - _lastAim) / MathF.Max(dt, 1e-3f);
        _lastAim = aim;
        _lastOffset = _route.Offset(view.Position);
        float offset = MathF.Abs(_lastOffset);
        var across = new Vector2(-_route.Direction().Y, _route.Direction().X);
        float offsetSoon = MathF.Abs(_lastOffset + Vector2.Dot(view.Velocity, across) * 0.8f);
        bool cornerFar = _route.WideEnoughToDrift && toCorner > 60f + speed * 3f;
        bool alongRoad = MathF.Abs(SignedAngle(_route.Direction(), moving)) < 5f;
        bool roomToDrift = cornerFar && alongRoad && offset < _route.HalfWidth * 0.5f;

        switch (_phase)
        {
            case Phase.Grip when view.SpeedKmh > DriftFromKmh && roomToDrift && _rest <= 0f:
                // Kick toward the middle of the road, so the slide's drift carries the car back across it.
                _side = _route.Offset(view.Position) > 0f ? -1f : 1f;
                Enter(Phase.Kick);
                break;
            case Phase.Kick when _phaseTime > KickSeconds || slip * _side > 8f:
                Enter(Phase.Hold);
                break;
            case Phase.Hold when MathF.Abs(slip) < 6f && _phaseTime > 0.6f || view.SpeedKmh < 72f || !cornerFar || offsetSoon > _route.HalfWidth - 2.5f:
                Enter(Phase.Grip);
                _rest = 0.8f;
                break;
        }

        if (Stuck(view, dt))
            return new DriverKeys(false, true, aim > 0f, aim < 0f, false);

        float steer;
        bool handbrake = false, throttle, brake;
        switch (_phase)
        {
            case Phase.Kick:
                steer = _side;
                handbrake = view.SpeedKmh > 60f;
                throttle = true;
                brake = false;
                break;
            case Phase.Hold:
                // Half counter-steer runs the slide straight on; less bends the path toward the nose, more away from it.
                steer = SlideSteer(slip, pathBend);
                throttle = true;
                brake = false;
                break;
            default:
                steer = Math.Clamp((aim + aimRate * 0.25f) / 15f, -1f, 1f);
                throttle = view.SpeedKmh < wantedKmh;
                brake = view.SpeedKmh > wantedKmh + 6f;
                if (MathF.Abs(slip) > 5f && view.SpeedKmh > 40f)
                {
                    // Still sliding (a slow car slips by its turning alone): off the throttle and wheels along the path, and the tyres grip again.
                    steer = SlideSteer(slip, pathBend);
                    throttle = false;
                }
                break;
        }
        return new DriverKeys(throttle, brake, Press(steer, view.Steer) < 0, Press(steer, view.Steer) > 0, handbrake);
    }

    private static float SlideSteer(float slip, float pathBend)
    {
        float side = MathF.Sign(slip);
        float into = Math.Clamp(-0.43f + pathBend * side / 6f, -1f, 1f);
        return into * side;
    }

    /// <summary>What it is doing, for a trace line.</summary>
    public string Describe() => $"{_phase} side {_side:+0;-0} off {_lastOffset,5:F1} m, corner in {_lastToCorner:F0} m";

    // Top speed until the corner's braking point, then the corner's speed, lower where the road is narrower.
    private static float WantedKmh(float toCorner, float speed, float cornerWidth)
    {
        float narrower = cornerWidth / Content.CityLayout.RingWidth;
        float corner = CornerKmh / 3.6f * narrower * narrower;
        float allowed = MathF.Sqrt(corner * corner + 2f * Braking * MathF.Max(0f, toCorner - speed * 0.4f));
        return MathF.Min(CruiseKmh, allowed * 3.6f);
    }

    // The key that moves the wheels toward where they should be: the one on that side, or none
    // when letting go (the wheels return to the middle) gets them there. +1 is D, -1 is A.
    private static int Press(float wanted, float current)
    {
        float difference = wanted - current;
        if (difference > 0.1f)
            return wanted > 0f ? 1 : 0;
        if (difference < -0.1f)
            return wanted < 0f ? -1 : 0;
        return MathF.Abs(wanted) > 0.9f ? MathF.Sign(wanted) : 0;
    }

    // Against something and not moving for a while: back out for a moment, wheels turned away.
    private bool Stuck(in DriverView view, float dt)
    {
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            return true;
        }
        _stuckFor = view.SpeedKmh < 3f ? _stuckFor + dt : 0f;
        if (_stuckFor < 1.5f)
            return false;
        _stuckFor = 0f;
        _reverseLeft = 2.5f;
        Enter(Phase.Grip);
        return true;
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, positive clockwise on the map (to the driver's right).</summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * 180f / MathF.PI;
}
