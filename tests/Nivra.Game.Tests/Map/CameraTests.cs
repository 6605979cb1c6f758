/*
 * Tests the player, orbit and touch cameras by feeding scripted mouse and finger input to a
 * headless host. Each test builds its scene in a Fixture, sets input, and calls Host.Step to let
 * the cameras react; input has no effect until a step runs. Steps are a fixed 0.02 seconds, so
 * angles, zoom and idle times can be worked out exactly.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests.Map;

public sealed class CameraTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new HeadlessHost(0.02f);
            Host.Runtime.AddSystem(new InputSystem(Input));
            Host.Runtime.AddSystem(new UiSystem());
        }

        public HeadlessHost Host { get; }

        public ScriptedInput Input { get; } = new();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PlayerCameraArea_Drag100Pixels_Swings15DegreesRoundTheCharacter_ReleaseFollowsAgain()
    {
        using var f = new Fixture();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.player = new GameObject("character");
        manager.player.Transform.Position = new Vector3(3, 0, 0);
        var camera = new GameObject("PlayerCamera");
        camera.Transform.Position = new Vector3(3, 2, 10);
        var follower = camera.AddComponent<CameraFollower>();
        var around = camera.AddComponent<RotateCameraAround>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = UiBuilder.Stretched(canvas.Transform, "DragArea");
        area.GameObject.AddComponent<Image>().Color = Color.Clear;
        area.GameObject.AddComponent<UIDragePlayerCamera>().rotateCameraAround = around;
        // One step before any input, so the components have started when the drag begins.
        f.Host.Step();

        // The pointer is placed before the press, so the jump to x = 600 isn't part of the drag.
        f.Input.MoveMouse(new Vector2(600, 400));
        f.Host.Step();
        f.Input.Press(MouseButton.Left);
        f.Host.Step();
        // Five moves of 20 pixels, 100 in all; 15 degrees over that is 0.15 degrees per pixel.
        for (int x = 620; x <= 700; x += 20)
        {
            f.Input.MoveMouse(new Vector2(x, 400));
            f.Host.Step();
        }
        Assert.False(follower.follow);
        // The arm starts as (0, 2, 10), an angle of 0, so the angle measured now is the swing
        // itself. Its horizontal length must stay 10: the camera circles without coming nearer.
        var arm = camera.Transform.Position - manager.player.Transform.Position;
        float swung = MathF.Atan2(arm.X, arm.Z) * 180f / MathF.PI;
        Assert.Equal(15f, swung, 2);
        Assert.Equal(10f, new Vector2(arm.X, arm.Z).Length(), 3);

        f.Input.Release(MouseButton.Left);
        f.Host.Step();
        Assert.True(follower.follow);
    }

    [Fact]
    public void OrbitCamera_PitchAndZoomStayInTheirLimits_WheelZoomsInProportionToTheDistance()
    {
        using var f = new Fixture();
        var camera = new GameObject("camera").AddComponent<CameraRotate>();
        f.Host.Step();

        f.Input.MoveMouse(new Vector2(600, 400));
        f.Input.Press(MouseButton.Left);
        f.Host.Step();
        // Pulls 4000 pixels in one direction, far past the limit, and checks the pitch after every
        // step so that a brief overshoot fails too.
        for (int i = 1; i <= 20; i++)
        {
            f.Input.MoveMouse(new Vector2(600, 400 - i * 200));
            f.Host.Step();
            Assert.InRange(camera.yDeg, -80f, 80f);
        }
        f.Input.Release(MouseButton.Left);

        float before = camera.desiredDistance;
        f.Input.Scroll(1);
        f.Host.Step();
        // One notch takes 0.1 x 0.02 x 40 = 0.08 of the distance, so 10 would become 9.2; 0.02 is
        // the step time.
        Assert.Equal(before * (1f - 0.1f * 0.02f * 40), camera.desiredDistance, 4);
        for (int i = 0; i < 200; i++)
        {
            // 100 steps zooming in, then 100 out, which ends exactly on the far limit of 20.
            f.Input.Scroll(i < 100 ? 10 : -10);
            f.Host.Step();
            Assert.InRange(camera.desiredDistance, 0.6f, 20f);
        }
        Assert.Equal(20f, camera.desiredDistance);
    }

    [Fact]
    public void OrbitCamera_IdleTurn_StartsOnlyAfterTheIdleTime_AndRampsUp()
    {
        using var f = new Fixture();
        var camera = new GameObject("camera").AddComponent<CameraRotate>();
        f.Input.Press(MouseButton.Left);
        f.Host.Step(5);
        // Taken after five steps with the button held; holding must keep the idle turn from
        // starting.
        float held = camera.xDeg;
        f.Host.Step(5);
        Assert.Equal(held, camera.xDeg);

        f.Input.Release(MouseButton.Left);
        // 49 steps are 0.98 seconds, still idle; the 3 steps after them reach 1.04 seconds, and by
        // then the turn has begun.
        f.Host.Step(49);
        Assert.Equal(held, camera.xDeg);
        f.Host.Step(3);
        float first = camera.xDeg - held;
        f.Host.Step(50);
        Assert.True(first > 0f);
        Assert.True(camera.xDeg - held > first * 10f);
    }

    [Fact]
    public void TouchCamera_SpreadToTwiceTheDistance_HalvesTheSize_TwistTurnsTheView_MidpointStays()
    {
        using var f = new Fixture();
        var go = new GameObject("map camera");
        var lens = go.AddComponent<Camera>();
        lens.Orthographic = true;
        lens.OrthographicSize = 100f;
        go.AddComponent<TouchCamera>();
        f.Host.Step();

        // Centre of the screen: with the fingers placed evenly around it, zoom and twist should
        // leave the camera where it is.
        var middle = new Vector2(640, 360);
        f.Input.Touch(0, middle - new Vector2(50, 0));
        f.Input.Touch(1, middle + new Vector2(50, 0));
        f.Host.Step();
        // The fingers go from 100 to 200 pixels apart, so the size becomes 100 x 100 / 200 = 50.
        f.Input.Touch(0, middle - new Vector2(100, 0));
        f.Input.Touch(1, middle + new Vector2(100, 0));
        f.Host.Step();
        Assert.Equal(50f, lens.OrthographicSize, 3);
        Assert.True(go.Transform.Position.Length() < 1e-3f, $"the view moved to {go.Transform.Position}");

        // A 30 degree twist at the same 100 pixel radius: the spread doesn't change, so the size
        // must stay 50. The assert ignores the direction of the roll.
        var turned = new Vector2(MathF.Cos(MathF.PI / 6), -MathF.Sin(MathF.PI / 6)) * 100f;
        f.Input.Touch(0, middle - turned);
        f.Input.Touch(1, middle + turned);
        f.Host.Step();
        float roll = MathF.Atan2(go.Transform.Right.Y, go.Transform.Right.X) * 180f / MathF.PI;
        Assert.Equal(30f, MathF.Abs(roll), 2);
        Assert.Equal(50f, lens.OrthographicSize, 3);

        f.Input.Lift(0);
        // Steps with one finger left, so that panning starts from where that finger is now and not
        // from the old midpoint.
        f.Host.Step(2);
        var before = go.Transform.Position;
        f.Input.Touch(1, middle + turned + new Vector2(0, 36));
        f.Host.Step();
        // 36 pixels of a 720-pixel screen showing 2 x 50 metres: 5 metres, not a jump to the finger.
        Assert.Equal(5f, Vector3.Distance(before, go.Transform.Position), 3);
    }
}
