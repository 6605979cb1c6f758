/*
 * Changes a car's setup and state on the shared Track and checks how the car responds: suspension
 * and wheel changes while driving or parked, fuel, control flag, vehicle registry and engine
 * sound. Each test builds its own Track, which settles one car on the road, then acts through
 * scripted keys or the car's own methods and advances frames before asserting. VehicleKit is
 * process-wide, so disposing the Track is what empties its lists for the next test. Wheel sets are
 * not loaded by Track; tests that change wheels add them first.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class CarSetupTests
{
    /// <summary>
    /// For the suspension cases the value is a distance in metres; for the wheel cases it is an
    /// index into VehicleKit.ChangeableWheels, cast to int.
    /// </summary>
    [Theory]
    [InlineData("front up", 0.35f)]
    [InlineData("rear up", 0.35f)]
    [InlineData("both down", 0.05f)]
    [InlineData("wheels big", 2f)]
    [InlineData("wheels small", 3f)]
    public void ChangeWhileDriving_NeverLaunchesOrSinks(string change, float value)
    {
        using var track = new Track();
        VehicleKit.ChangeableWheels.AddRange(CarBuilder.StandardWheels());
        track.Keys.Press(Key.W);
        track.Host.StepUntil(() => track.Car.Speed > 50f, 1000);
        // Taken just before the change, so later heights are measured against the car's own ride
        // height at speed and not against a fixed number.
        float before = track.RideHeight;

        switch (change)
        {
            case "front up": track.Car.SetFrontSuspensionDistance(value); break;
            case "rear up": track.Car.SetRearSuspensionDistance(value); break;
            case "both down":
                track.Car.SetFrontSuspensionDistance(value);
                track.Car.SetRearSuspensionDistance(value);
                break;
            default: track.Car.ChangeWheels((int)value); break;
        }
        // Starting last at the old height means a jump in the very first frame is caught too. With
        // 0.02 s frames, the 0.6 m/s limit allows 0.012 m per frame, so a 0.15 m rise has to be
        // spread over at least 13 frames.
        float low = float.MaxValue, high = float.MinValue, fastestClimb = 0f, last = before;
        track.Drive(3f, () =>
        {
            float y = track.RideHeight;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            fastestClimb = MathF.Max(fastestClimb, MathF.Abs(y - last) / track.Host.FrameTime);
            last = y;
        });

        // The height moves by at most the change itself, smoothly, and the body never touches the road.
        Assert.True(fastestClimb < 0.6f, $"height changed at {fastestClimb:F2} m/s");
        Assert.InRange(high - before, -0.2f, 0.25f);
        Assert.True(low > -0.05f, $"sank to {low:F3}");
        Assert.True(track.Car.Wheels.All(w => w.IsGrounded));
        Assert.True(track.Car.Transform.Up.Y > 0.97f);
    }

    [Fact]
    public void ParkedSleepingCar_RaisedSuspension_LiftsTheFrontSmoothly()
    {
        using var track = new Track();
        track.Car.CanControl = false;
        track.Drive(3f);
        // The body has to be asleep before the change: a setter that left it sleeping would not
        // lift the nose, and the test would fail.
        Assert.True(track.Car.Rigidbody!.IsSleeping);
        // The car faces -Z, so local z = -2 is a point at the nose.
        float noseBefore = track.Car.Transform.TransformPoint(new Vector3(0, 0, -2f)).Y;

        track.Car.SetFrontSuspensionDistance(0.35f);
        track.Drive(3f);

        float noseAfter = track.Car.Transform.TransformPoint(new Vector3(0, 0, -2f)).Y;
        // 0.15 m more travel at the front axle lifts a point 0.7 m ahead of it by about 0.19 m.
        Assert.InRange(noseAfter - noseBefore, 0.15f, 0.23f);
        Assert.Equal(0.35f, track.Car.FrontSuspensionDistance);
    }

    [Fact]
    public void ChangeWheels_AppliesRadius_AndSwapsTheModel()
    {
        using var track = new Track();
        VehicleKit.ChangeableWheels.AddRange(CarBuilder.StandardWheels());

        track.Car.ChangeWheels(2);
        track.Host.Step();

        Assert.All(track.Car.Wheels, w => Assert.Equal(0.42f, w.Radius));
        var pivot = track.Car.Wheels[0].Transform;
        // One child means the previous model is gone and the new one was not simply added beside
        // it.
        Assert.Equal(1, pivot.ChildCount);
        Assert.Equal("Offroad", pivot.GetChild(0).Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => track.Car.ChangeWheels(9));
    }

    [Fact]
    public void Throttle_BurnsFuel_AndAnEmptyTankStopsTheEngine()
    {
        using var track = new Track();
        // Little enough to run out within the two seconds of full throttle. The exact zero
        // expected below also rules out a tank that goes negative.
        track.Car.fuelTank = 0.05f;
        track.Keys.Press(Key.W);

        track.Drive(2f);

        Assert.Equal(0f, track.Car.fuelTank);
        Assert.False(track.Car.EngineRunning);
        // Starting must fail on an empty tank without throwing, and must work again once there is
        // fuel.
        track.Car.StartEngine();
        Assert.False(track.Car.EngineRunning);
        track.Car.fuelTank = 62f;
        track.Car.StartEngine();
        Assert.True(track.Car.EngineRunning);
    }

    [Fact]
    public void ControlFlagOff_IgnoresKeys_PedalsDriveWhenOn()
    {
        using var track = new Track();
        track.Car.CanControl = false;
        track.Keys.Press(Key.W);
        track.Drive(1f);
        Assert.True(track.Car.Speed < 1f);

        // The key is released first, so the speed gained next can come only from the pedal value.
        track.Keys.Release(Key.W);
        track.Car.CanControl = true;
        track.Car.Pedals.Throttle = 1f;
        track.Drive(2f);
        Assert.True(track.Car.Speed > 20f);

        // The throttle pedal is still at 1 here, so losing speed shows that a stopped engine gives
        // no drive.
        track.Car.KillEngine();
        float coasting = track.Car.Speed;
        track.Drive(1f);
        Assert.True(track.Car.Speed < coasting);
    }

    [Fact]
    public void Registry_ListsCarsAsTheyAppear_ClearsAndForgetsDestroyedOnes()
    {
        using var track = new Track();
        var second = CarBuilder.Build("second", Color.White, new Vector3(10, 0.3f, 0));
        Assert.Equal(new[] { track.Car, second }, VehicleKit.AllVehicles);

        VehicleKit.ActivePlayerVehicle = second;
        // Clearing empties the list but leaves the cars in the scene; a car built afterwards still
        // registers itself and is then the only entry.
        VehicleKit.ClearAllVehicles();
        Assert.Empty(VehicleKit.AllVehicles);
        var third = CarBuilder.Build("third", Color.White, new Vector3(-10, 0.3f, 0));
        Assert.Equal(new[] { third }, VehicleKit.AllVehicles);

        GameObject.Destroy(second.GameObject);
        // The reference to the destroyed car is checked only after a frame has run.
        track.Host.Step();
        Assert.Null(VehicleKit.ActivePlayerVehicle);
    }

    [Fact]
    public void EngineSound_ReceivesRpmEveryFrame_RisingWithSpeed()
    {
        using var track = new Track();
        var sound = track.Car.GameObject.AddComponent<SoundProbe>();
        // The probe was added after the car was built, so the car is told to look for its engine
        // sounds again.
        track.Car.RefreshEngineSounds();
        track.Host.Step();
        float idle = sound.LastRpm;

        track.Keys.Press(Key.W);
        track.Drive(1.5f);

        Assert.Equal(track.Car.IdleRpm, idle, 0);
        Assert.True(sound.LastRpm > idle + 1000f);
        Assert.Equal(1f, sound.LastThrottle);
        // 1.5 s is 75 frames of 0.02 s, so more than 70 calls means about one per frame.
        Assert.True(sound.Calls > 70);
    }

    [Fact]
    public void BuiltCar_EngineNote_FollowsRpm_AndStopsWithTheEngine()
    {
        using var track = new Track();
        var source = track.Car.GetComponentInChildren<Nivra.Engine.Audio.AudioSource>()!;
        Assert.True(source.IsPlaying);
        float idlePitch = source.Pitch;

        track.Keys.Press(Key.W);
        track.Drive(1.5f);
        // Pitch has to more than double from idle, so a note that barely follows the engine fails.
        Assert.True(source.Pitch > idlePitch * 2f);

        track.Car.KillEngine();
        track.Host.Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Keeps the latest values it was given and counts the calls, so a test can check both what the
    /// car reports and how often.
    /// </summary>
    private sealed class SoundProbe : Component, IEngineSound
    {
        public float LastRpm { get; private set; }

        public float LastThrottle { get; private set; }

        public int Calls { get; private set; }

        public void OnEngine(float rpm, float throttle, bool running)
        {
            LastRpm = rpm;
            LastThrottle = throttle;
            Calls++;
        }
    }
}
