/*
 * Checks where ThirdPersonCamera places the camera, how CameraFollower swings it behind a turning
 * target, how control resumes after a spell of being disabled, and that a wall draws the camera
 * in. Each test attaches the target with InitFromTarget before anything is stepped; some read the
 * pose straight away, the others after stepping the scene's host. Distances are measured from the
 * pivot, which is the target's position plus the controller's Offset.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Tests.Physics;

public sealed class CameraTests
{
    [Fact]
    public void InitFromTarget_PutsCameraBehindTarget_AtDistanceAndOffset()
    {
        using var scene = new PhysicsScene();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(5, 0, 5);
        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        var cameraObject = new GameObject("camera");
        cameraObject.AddComponent<Camera>();
        var controller = cameraObject.AddComponent<ThirdPersonCamera>();
        controller.DesiredDistance = 4f;
        controller.Offset = new Vector3(0, 1.8f, 0);
        // With a level view the whole distance of 4 lies along the ground, so the camera belongs
        // at x 9, just past the 8.9 that the last assertion asks for.
        controller.Pitch = 0f;

        controller.InitFromTarget(target.Transform);

        var pivot = target.Transform.Position + controller.Offset;
        Assert.Equal(4f, Vector3.Distance(pivot, cameraObject.Transform.Position), 3);
        // Behind: the target looks along -X (yaw 90), so the camera sits at +X and looks along -X.
        Assert.True(Vector3.Dot(cameraObject.Transform.Forward, target.Transform.Forward) > 0.999f);
        Assert.True(cameraObject.Transform.Position.X > pivot.X + 3.9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Follower_SwingsBehindAMovingTarget_OnlyWhileFollowIsOn(bool follow)
    {
        using var scene = new PhysicsScene();
        var target = new GameObject("target");
        var cameraObject = new GameObject("camera");
        var controller = cameraObject.AddComponent<ThirdPersonCamera>();
        cameraObject.AddComponent<CameraFollower>().follow = follow;
        controller.InitFromTarget(target.Transform);
        scene.Host.Step();

        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The target covers 5 m along -X in these frames, a quarter turn away from the view it
        // started with.
        for (int i = 0; i < 100; i++)
        {
            target.Transform.Position += target.Transform.Forward * 0.05f;
            scene.Host.Step();
        }

        // Only the heading counts, so the camera's pitch is flattened out first. Above 0.99 the
        // view is within about 8 degrees of the target's facing; without following it still looks
        // along -Z, at right angles to the target, and the product stays near 0.
        float alignment = Vector3.Dot(Flat(cameraObject.Transform.Forward), target.Transform.Forward);
        if (follow)
            Assert.True(alignment > 0.99f);
        else
            Assert.True(alignment < 0.1f);
        // Holds in both cases: with following off the camera stops turning but still travels with
        // the target.
        Assert.Equal(controller.DesiredDistance, Vector3.Distance(target.Transform.Position + controller.Offset, cameraObject.Transform.Position), 2);
    }

    // A and D turn a walking character on the spot: the view swings behind it there too, and it
    // rests while the character stands still facing one way.
    [Fact]
    public void Follower_SwingsBehindATargetTurningOnTheSpot()
    {
        using var scene = new PhysicsScene();
        var target = new GameObject("target");
        var cameraObject = new GameObject("camera");
        var controller = cameraObject.AddComponent<ThirdPersonCamera>();
        cameraObject.AddComponent<CameraFollower>();
        controller.InitFromTarget(target.Transform);
        scene.Host.Step();

        // Sixty steps of 1.5 degrees add up to a quarter turn, with the target's position left
        // alone.
        for (int i = 1; i <= 60; i++)
        {
            target.Transform.EulerAngles = new Vector3(0, i * 1.5f, 0);
            scene.Host.Step();
        }
        // The target now rests, which gives the view time to finish its swing.
        for (int i = 0; i < 60; i++)
            scene.Host.Step();

        Assert.True(Vector3.Dot(Flat(cameraObject.Transform.Forward), target.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void ReEnabled_AfterAHandSwing_CarriesOnFromTheNewAngle()
    {
        using var scene = new PhysicsScene();
        var target = new GameObject("target");
        var cameraObject = new GameObject("camera");
        var controller = cameraObject.AddComponent<ThirdPersonCamera>();
        controller.InitFromTarget(target.Transform);
        scene.Host.Step();

        controller.Enabled = false;
        var pivot = target.Transform.Position + controller.Offset;
        // Facing and position are both turned by 15 degrees, the position about the pivot, so the
        // camera keeps its distance and ends in a pose the controller could have produced itself.
        cameraObject.Transform.RotateAround(Vector3.UnitY, 15f);
        cameraObject.Transform.Position = pivot + Vector3.Transform(cameraObject.Transform.Position - pivot,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 15f * MathF.PI / 180f));
        var swung = cameraObject.Transform.Position;
        controller.Enabled = true;
        scene.Host.Step();

        // A controller that kept its old yaw would jump back by about a quarter of the camera's
        // distance, far more than this limit.
        Assert.True(Vector3.Distance(swung, cameraObject.Transform.Position) < 0.01f);
        Assert.Equal(15f, controller.Yaw, 1);
    }

    [Fact]
    public void Wall_BehindTheTarget_PullsTheCameraIn()
    {
        using var scene = new PhysicsScene();
        var target = new GameObject("target");
        // The near face is at z 2. The target looks along -Z, so the camera is placed on the +Z
        // side, towards the wall, and no step is run before the check.
        PhysicsScene.Box("wall", new Vector3(0, 2, 2.5f), new Vector3(10, 10, 1));
        var cameraObject = new GameObject("camera");
        var controller = cameraObject.AddComponent<ThirdPersonCamera>();
        controller.Pitch = 0f;

        controller.InitFromTarget(target.Transform);

        Assert.True(cameraObject.Transform.Position.Z < 2f);
    }

    /// <summary>
    /// Needs a view that is not straight up or down: with x and z both zero there is no length to
    /// divide by and the result is NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
}
