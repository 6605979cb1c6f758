/*
 * Plays key presses to a car on a Track and measures steering, sliding, braking and the handbrake
 * over simulated time. Keys stay down until released, and AtSpeed returns with W still held, so a
 * test that wants the throttle off must release it. Conditions that matter during a manoeuvre are
 * gathered in a callback after each frame, because the state at the end would not show them.
 * Speeds are in km/h and count upwards in reverse as well.
 */
using Nivra.Engine.Input;

namespace Nivra.Vehicles.Tests;

/// <summary>How the car answers a keyboard: steering that ramps, aids that keep it straight or hold a slide, and stopping.</summary>
public sealed class HandlingTests
{
    [Fact]
    public void SteeringKey_RampsInAndBack_AndTurnsLessAtSpeed()
    {
        using var track = new Track();
        track.Keys.Press(Key.D);
        track.Drive(0.1f);
        float early = track.Car.SteerShare;
        track.Drive(0.3f);
        float held = track.Car.SteerShare;
        // Read at full lock with the car standing, as the reference for the angle at 100 km/h.
        float slowLock = track.Car.Wheels[0].SteerAngle;
        track.Keys.Release(Key.D);
        track.Drive(0.1f);
        float returning = track.Car.SteerShare;
        track.Drive(0.2f);

        // The ranges leave the exact ramp open: after 0.1 s the steering must have begun but not
        // finished, and by 0.4 s it must be full. Letting go is held to the same pattern, back to
        // zero within 0.3 s.
        Assert.InRange(early, 0.1f, 0.6f);
        Assert.Equal(1f, held, 2);
        Assert.InRange(returning, 0.1f, 0.9f);
        Assert.Equal(0f, track.Car.SteerShare, 2);

        AtSpeed(track, 100f);
        track.Keys.Press(Key.D);
        track.Drive(0.4f);
        float fastLock = track.Car.Wheels[0].SteerAngle;
        Assert.True(fastLock > 0f && fastLock < slowLock * 0.5f, $"full lock {slowLock:F1}° slow, {fastLock:F1}° at 100 km/h");
    }

    [Fact]
    public void SteerTap_At100Kmh_SettlesWithoutSliding()
    {
        using var track = new Track();
        AtSpeed(track, 100f);
        bool slid = false;
        track.Keys.Press(Key.A);
        // The flag is only ever raised, so a slide in a single frame fails the test even if the
        // car recovers.
        track.Drive(0.5f, () => slid |= track.Car.IsDrifting);
        track.Keys.Release(Key.A);
        track.Drive(1.5f, () => slid |= track.Car.IsDrifting);

        Assert.False(slid, "a steering tap at speed slid the car");
        float yaw = track.Car.Rigidbody!.AngularVelocity.Y;
        Assert.True(MathF.Abs(yaw) < 0.05f, $"still turning at {yaw:F2} rad/s after the key was let go");
    }

    [Fact]
    public void Slide_At100Kmh_HeldByCounterSteerAndThrottle_ThenGripsOffThrottle()
    {
        using var track = new Track();
        AtSpeed(track, 100f);
        // Handbrake and steering together break the car loose for 0.3 s; the opposite key then
        // counter-steers, with W still down from AtSpeed.
        track.Keys.Press(Key.Space);
        track.Keys.Press(Key.D);
        track.Drive(0.3f);
        track.Keys.Release(Key.Space);
        track.Keys.Release(Key.D);
        track.Keys.Press(Key.A);
        float longest = 0f, run = 0f, slowest = float.MaxValue;
        track.Drive(3f, () =>
        {
            // Adds up unbroken sliding and starts again from zero at a frame with grip. With 0.02
            // s frames, 50 sliding frames, one with grip and 60 more give a longest run of 1.2 s,
            // not 2.2 s.
            run = track.Car.IsDrifting ? run + track.Host.FrameTime : 0f;
            longest = MathF.Max(longest, run);
            slowest = MathF.Min(slowest, track.Car.Speed);
        });

        Assert.True(longest >= 2f, $"the slide held {longest:F2} s");
        Assert.True(slowest > 80f, $"the slide fell to {slowest:F0} km/h");
        Assert.True(track.Car.Transform.Up.Y > 0.9f, "the car stays on its wheels");

        track.Keys.Release(Key.W);
        track.Keys.Release(Key.A);
        track.Drive(1.5f);
        Assert.False(track.Car.IsDrifting, "off the throttle the tyres grip again");
    }

    [Fact]
    public void BrakeKey_WhileRolling_StopsBeforeReversing()
    {
        using var track = new Track();
        AtSpeed(track, 50f);
        track.Keys.Release(Key.W);
        track.Keys.Press(Key.S);
        bool reversedWhileRolling = false;
        // The condition doubles as a probe, run while the car slows. The returned result is not
        // used; the speed check afterwards catches a car that never stopped.
        track.Host.StepUntil(() =>
        {
            reversedWhileRolling |= track.Car.Gear < 0 && track.Car.Speed > 2f;
            return track.Car.Speed < 0.5f;
        }, 1000);

        Assert.False(reversedWhileRolling);
        Assert.True(track.Car.Speed < 0.5f, $"still at {track.Car.Speed:F1} km/h");
        // S stays down throughout. The car must first stand in a forward gear for a moment, and
        // engage reverse only when the key is held on.
        track.Drive(0.2f);
        Assert.True(track.Car.Gear > 0 && track.Car.Speed < 1f, "the car backed up the moment it stopped");
        track.Drive(1.5f);
        Assert.Equal(-1, track.Car.Gear);
    }

    /// <summary>
    /// The S row builds its speed in reverse, so the handbrake is tested in both directions.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 24f)]
    [InlineData(Key.S, 11f)]
    public void Handbrake_OnASlowCar_StopsIt(Key pedal, float kmh)
    {
        using var track = new Track();
        track.Keys.Press(pedal);
        track.Host.StepUntil(() => track.Car.Speed >= kmh, 2000);
        track.Keys.Release(pedal);
        track.Keys.Press(Key.Space);
        track.Drive(2.5f);

        Assert.True(track.Car.Speed < 1f, $"rolling at {track.Car.Speed:F1} km/h with the handbrake on");
    }

    /// <summary>
    /// Leaves W pressed on return. It asserts that the speed was reached, so that a slow car fails
    /// here and not in a later, less clear check.
    /// </summary>
    private static void AtSpeed(Track track, float kmh)
    {
        track.Keys.Press(Key.W);
        Assert.True(track.Host.StepUntil(() => track.Car.Speed >= kmh, 2000), $"never reached {kmh} km/h");
    }
}
