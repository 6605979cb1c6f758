/*
 * Drives the Track car by keys and checks its behaviour on the road: acceleration, drifting,
 * resting and reversing. Values that matter over time are collected in the callback that
 * Track.Drive runs after each frame, and are asserted once the drive ends. Speeds are in km/h, and
 * forward is -Z.
 */
using System.Numerics;
using Nivra.Engine.Input;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class DrivingTests
{
    [Fact]
    public void FullThrottle_OnFlatRoad_Exceeds85KmhWithin8Seconds()
    {
        using var track = new Track();
        track.Keys.Press(Key.W);
        // Negative means the speed has not been reached yet; the first crossing is recorded and
        // later frames leave it alone.
        float reachedAt = -1f;
        float elapsed = 0f;

        track.Drive(8f, () =>
        {
            elapsed += track.Host.FrameTime;
            if (reachedAt < 0f && track.Car.Speed > 85f)
                reachedAt = elapsed;
        });

        Assert.True(reachedAt > 0f, $"top speed after 8 s was {track.Car.Speed:F1} km/h in gear {track.Car.Gear}");
        Assert.True(track.Car.Transform.Position.Z < -50f, "the car drives forward, along -Z");
        Assert.InRange(track.Car.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(track.Car.Gear > 1);
    }

    [Fact]
    public void HandbrakeAndSteer_AtSpeed_DriftsForASecond_WithFirstWheelOnRoad()
    {
        using var track = new Track();
        track.Keys.Press(Key.W);
        track.Host.StepUntil(() => track.Car.Speed >= 90f, 1000);
        Assert.True(track.Car.Speed >= 90f);

        track.Keys.Press(Key.Space);
        track.Keys.Press(Key.D);
        float longest = 0f, run = 0f;
        track.Drive(3f, () =>
        {
            bool onRoad = track.Car.Wheels[0].GetGroundHit(out var hit) && hit.Collider.CompareTag("Road");
            // Any frame without a drift, or with the first wheel off the road, sets the run back
            // to zero. Only an unbroken second counts, which is about 50 frames in a row.
            run = track.Car.IsDrifting && onRoad ? run + track.Host.FrameTime : 0f;
            longest = MathF.Max(longest, run);
        });

        Assert.True(longest >= 1f, $"longest drift {longest:F2} s");
        Assert.True(track.Car.Transform.Up.Y > 0.9f, "the car stays on its wheels");
    }

    [Fact]
    public void ParkedCar_StaysPutFor60Seconds()
    {
        using var track = new Track();
        track.Car.KillEngine();
        track.Car.CanControl = false;
        var start = track.Car.Transform.Position;
        var startRotation = track.Car.Transform.Rotation;
        float worst = 0f;

        // Keeps the largest distance from the start, so a car that creeps or shakes and then
        // returns still fails.
        track.Drive(60f, () => worst = MathF.Max(worst, Vector3.Distance(start, track.Car.Transform.Position)));

        Assert.True(worst < 0.01f, $"moved up to {worst * 100f:F2} cm");
        Assert.True(Quaternion.Dot(startRotation, track.Car.Transform.Rotation) > 0.99999f);
        Assert.True(track.Car.Wheels.All(w => w.IsGrounded));
        Assert.True(track.Car.Rigidbody!.IsSleeping, "a parked car comes to rest");

        // And a pedal wakes it.
        track.Car.CanControl = true;
        // The engine was stopped at the start, so it must be running again before the throttle key
        // can move the car.
        track.Car.StartEngine();
        track.Keys.Press(Nivra.Engine.Input.Key.W);
        track.Drive(1f);
        Assert.True(track.Car.Speed > 5f);
    }

    [Fact]
    public void Reverse_OnBrakeAtStandstill_BacksUp()
    {
        using var track = new Track();
        track.Keys.Press(Key.S);
        track.Drive(2f);

        // Backwards is +Z, and reverse gear is reported as -1.
        Assert.True(track.Car.Transform.Position.Z > 1f);
        Assert.Equal(-1, track.Car.Gear);
    }
}
