/*
 * Runs the ready-made scenes registered by TestTrackScene instead of building a Track. One test
 * plays the walking scene by keys: walk, get in, drive with the chase camera, get out. The other
 * lets the drift demo drive itself and watches for a full second of drifting. Both set up their
 * own host and clear VehicleKit in a finally block, since its lists outlive the host and would
 * reach the next test even after a failed assertion.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class TrackSceneTests
{
    [Fact]
    public void Track_WalkThenDriveWithChaseCamera_ThenWalkAgain()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Clock.FixedDeltaTime = 0.01f;
        var keys = new ScriptedInput();
        host.Runtime.AddSystem(new InputSystem(keys));
        TestTrackScene.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(TestTrackScene.Name);
        try
        {
            host.RunFor(1f);
            var player = GameObject.FindObjectOfType<TrackPlayer>()!;
            // The test adds only the input system, so finding physics here shows that loading the
            // scene provides it.
            Assert.NotNull(PhysicsSystem.Find(host.Runtime));
            Assert.Equal("Road", GameObject.Find("Road")!.Tag);

            var walker = player.Character!;
            var start = walker.Transform.Position;
            keys.Press(Key.W);
            host.RunFor(1f);
            keys.Release(Key.W);
            Assert.True(Vector3.Distance(start, walker.Transform.Position) > 1f, "the character walks");
            // The main camera changes with the mode: PlayerCamera on foot, and CarCamera once
            // driving.
            Assert.Equal("PlayerCamera", Camera.Main!.Name);

            Tap(host, keys, Key.E);
            Assert.True(player.IsDriving);
            Assert.Same(player.Car, VehicleKit.ActivePlayerVehicle);
            keys.Press(Key.W);
            host.RunFor(3f);
            keys.Release(Key.W);
            var car = player.Car!;
            Assert.True(car.Speed > 30f);
            var view = Camera.Main!;
            Assert.Equal("CarCamera", view.Name);
            var chase = view.GetComponent<ChaseCamera>()!;
            // Points from the camera to the car. A dot product above 0.8 with the car's forward
            // direction keeps the camera within about 37 degrees of straight behind.
            var behind = car.Transform.Position - view.Transform.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(behind), car.Transform.Forward) > 0.8f, "the chase camera sits behind the car");
            // The 2 m tolerance leaves room for the camera to lag or catch up while the car
            // changes speed.
            Assert.InRange(new Vector2(behind.X, behind.Z).Length(), chase.Distance - 2f, chase.Distance + 2f);

            Tap(host, keys, Key.E);
            Assert.False(player.IsDriving);
            // Getting out must bring the character back into the scene and also take the car's
            // control away, so that later key presses no longer drive it.
            Assert.True(walker.ActiveSelf);
            Assert.False(car.CanControl);
        }
        finally
        {
            VehicleKit.ClearAllVehicles();
            VehicleKit.ChangeableWheels.Clear();
        }
    }

    [Fact]
    public void DriftDemo_DriftsOnTheSquare_WithTheFirstWheelOnRoad()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Clock.FixedDeltaTime = 0.01f;
        // No key is ever pressed on this input, so the scene itself has to drive the car.
        host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
        TestTrackScene.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(TestTrackScene.DriftDemoName);
        try
        {
            float drifting = 0f;
            bool onRoad = true;
            host.StepUntil(() =>
            {
                // May be null while no car has been made active; such frames are skipped.
                var car = VehicleKit.ActivePlayerVehicle;
                if (car is not null && car.IsDrifting)
                {
                    // Adds up all drifting time, so separate slides count together. A single
                    // drifting frame with the first wheel off the road turns onRoad false for
                    // good.
                    drifting += host.FrameTime;
                    onRoad &= car.Wheels[0].GetGroundHit(out var hit) && hit.Collider.CompareTag("Road");
                }
                return drifting >= 1f;
            }, 1500);

            Assert.True(drifting >= 1f);
            Assert.True(onRoad, "the demo slides on the square, which counts as road");
        }
        finally
        {
            VehicleKit.ClearAllVehicles();
            VehicleKit.ChangeableWheels.Clear();
        }
    }

    /// <summary>
    /// One frame passes with the key down so the press is seen, and one with it up so that the next
    /// tap counts as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, ScriptedInput keys, Key key)
    {
        keys.Press(key);
        host.Step();
        keys.Release(key);
        host.Step();
    }
}
