/*
 * Drives a car on a Track and checks where the chase camera ends up: its resting place, its
 * reaction to a wall, and its heading with following switched off and on. The camera moves as the
 * host steps, so a test sets the target, runs some frames and then reads the transform. The car
 * faces -Z, which makes a larger Z mean behind it.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Input;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class ChaseCameraTests
{
    [Fact]
    public void ChaseCamera_SitsBehindAndAbove_AtItsDistanceAndHeight()
    {
        using var track = new Track();
        var chase = new GameObject("rig").AddComponent<ChaseCamera>();
        chase.Distance = 9f;
        chase.Height = 1f;
        chase.TargetCar = track.Car;
        track.Keys.Press(Key.W);

        track.Drive(2f);

        var car = track.Car.Transform.Position;
        var eye = chase.Transform.Position;
        Assert.Equal(9f, new Vector2(eye.X - car.X, eye.Z - car.Z).Length(), 1);
        Assert.Equal(car.Y + ChaseCamera.LookHeight + 1f, eye.Y, 1);
        Assert.True(eye.Z > car.Z + 8f, "behind a car driving along -Z");
        // A dot product above 0.95 allows the two headings to differ by about 18 degrees.
        Assert.True(Vector3.Dot(chase.Transform.Forward, track.Car.Transform.Forward) > 0.95f);

        // W is still down, so the car drives on; an unchanged eye position shows that the camera
        // has let go of it.
        chase.ClearTarget();
        track.Drive(1f);
        Assert.Equal(eye, chase.Transform.Position);
    }

    [Fact]
    public void ChaseCamera_PullsInBeforeAWallBehindTheCar_AndEasesOutPastIt()
    {
        using var track = new Track();
        // A wall 5 m behind the car (which faces -Z): the camera's place, 9 m back, is inside it.
        var wall = new GameObject("Wall");
        // The box is 2 m thick, so its near face is 1 m closer than its centre, 5 m behind the
        // car.
        wall.Transform.Position = new Vector3(0f, 2f, track.Car.Transform.Position.Z + 6f);
        wall.AddComponent<Nivra.Engine.Physics.BoxCollider>().Size = new Vector3(20f, 4f, 2f);
        var chase = new GameObject("rig").AddComponent<ChaseCamera>();
        chase.TargetCar = track.Car;
        // A single frame has to be enough: the camera may not spend time easing out of the wall.
        track.Host.Step();

        Assert.True(chase.Transform.Position.Z < wall.Transform.Position.Z - 1f, $"the camera stays on the car's side: {chase.Transform.Position}");
        track.Keys.Press(Key.W);
        track.Drive(4f);
        var offset = chase.Transform.Position - track.Car.Transform.Position;
        // Distance is not set in this test, so 9 m is the camera's default, regained once the car
        // has left the wall behind.
        Assert.Equal(9f, new Vector2(offset.X, offset.Z).Length(), 1);
    }

    [Fact]
    public void FollowOff_KeepsTheHandTurnedHeading_FollowOnSwingsBack()
    {
        using var track = new Track();
        var rig = new GameObject("rig");
        var chase = rig.AddComponent<ChaseCamera>();
        var follower = rig.AddComponent<CameraFollower>();
        chase.TargetCar = track.Car;
        track.Host.Step();

        follower.follow = false;
        // A quarter turn puts the rig at right angles to the car, where the dot product is near 0;
        // had following still worked, a second of frames would pull it back towards 1.
        rig.Transform.Rotate(new Vector3(0, 90, 0));
        track.Drive(1f);
        Assert.True(MathF.Abs(Vector3.Dot(rig.Transform.Forward, track.Car.Transform.Forward)) < 0.1f);

        follower.follow = true;
        track.Drive(3f);
        Assert.True(Vector3.Dot(rig.Transform.Forward, track.Car.Transform.Forward) > 0.95f);
    }
}
