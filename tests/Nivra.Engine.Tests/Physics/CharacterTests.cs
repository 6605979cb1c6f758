/*
 * Drives a character built by CharacterBuilder through scripted keys or its on-screen stick, and
 * checks where physics takes it. Setup returns a scene with ground and a settled walker; each test
 * then presses keys, runs simulated time with RunFor and reads the transform. Forward is minus Z,
 * so walking with W makes Z fall. The seated test also follows the animator flags into the pose of
 * the body parts.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

public sealed class CharacterTests
{
    /// <summary>
    /// The walker is built slightly above the ground, and the half second lets it land before a
    /// test notes its start position. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (PhysicsScene Scene, ScriptedInput Keys, GameObject Walker) Setup()
    {
        var keys = new ScriptedInput();
        var scene = new PhysicsScene();
        scene.Host.Runtime.AddSystem(new InputSystem(keys));
        scene.Ground();
        var walker = CharacterBuilder.Build("walker", new Vector3(0, 0.05f, 0));
        scene.Host.RunFor(0.5f);
        return (scene, keys, walker);
    }

    [Theory]
    [InlineData(false, 1.8f)]
    [InlineData(true, 5f)]
    public void Input_WalksOrRuns_AlongTheWorldForward(bool run, float expectedSpeed)
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        keys.Press(Key.W);
        if (run)
            keys.Press(Key.LeftShift);
        var start = walker.Transform.Position;

        scene.Host.RunFor(2f);

        var moved = walker.Transform.Position - start;
        // Z falls when walking forward, hence the minus. This is the average over two seconds from
        // a standstill, so the range reaches further below the target speed than above it: 1.53 to
        // 1.89 for walking.
        Assert.InRange(-moved.Z / 2f, expectedSpeed * 0.85f, expectedSpeed * 1.05f);
        Assert.InRange(moved.X, -0.1f, 0.1f);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void OnScreenStick_WalksLikeTheKeys()
    {
        var (scene, _, walker) = Setup();
        using var _scene = scene;
        walker.GetComponent<ThirdPersonUserControl>()!.Stick = new Vector2(1f, 0f);
        var start = walker.Transform.Position;

        scene.Host.RunFor(1f);

        // Full stick to the right for one second; at the walking speed of 1.8 that leaves 0.4 for
        // getting under way.
        Assert.True(walker.Transform.Position.X - start.X > 1.4f);
    }

    [Fact]
    public void Turning_FacesTheWayItWalks_AndStaysUpright()
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        keys.Press(Key.A);

        scene.Host.RunFor(1f);

        Assert.True(Vector3.Dot(walker.Transform.Forward, -Vector3.UnitX) > 0.98f);
        Assert.True(walker.Transform.Up.Y > 0.999f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Kerb_IsSteppedUp_OnlyWhenLowEnough(float height, bool climbs)
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        // The box runs from z -2 to z -6 with its top at the given height. Three seconds of
        // walking cover at most about 5.4, so a walker that climbs is still on top when measured.
        PhysicsScene.Box("kerb", new Vector3(0, height / 2f, -4f), new Vector3(6f, height, 4f));
        keys.Press(Key.W);

        scene.Host.RunFor(3f);

        var position = walker.Transform.Position;
        if (climbs)
        {
            Assert.True(position.Z < -2.5f, $"stopped at z {position.Z:F2}");
            Assert.InRange(position.Y, height - 0.05f, height + 0.05f);
        }
        else
        {
            // A blocked walker has to stay at the front face, z -2, and on the ground.
            Assert.True(position.Z > -2.1f, $"walked into the wall to z {position.Z:F2}");
            Assert.InRange(position.Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void SwitchedOffInput_StandsStill_AndSeatedPoseFollowsTheAnimator()
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        // With the control off, the held W must not reach the character, so any movement below
        // would come from elsewhere.
        walker.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        keys.Press(Key.W);
        var start = walker.Transform.Position;
        var character = walker.GetComponent<ThirdPersonCharacter>()!;
        var animator = walker.GetComponent<Animator>()!;
        var body = walker.Transform.Find("Body")!;
        float standing = body.LocalPosition.Y;

        character.DrivingAnmi();
        // The pose follows the animator flag as frames run, so time must pass before the body
        // height is read.
        scene.Host.RunFor(1f);

        Assert.True(Vector3.Distance(start, walker.Transform.Position) < 0.05f);
        // The spelling is the animator's actual parameter name; a corrected one here would ask for
        // a different flag.
        Assert.True(animator.GetBool("Driveing"));
        Assert.True(body.LocalPosition.Y < standing - 0.3f);
        Assert.True(Vector3.Dot(body.Find("LeftLeg")!.Up, Vector3.UnitY) < 0.2f, "legs bend forward when seated");

        character.StopDrivingAnmi();
        // Unlike the driving pose, sitting is one toggle: the first call sets both mSeating and
        // the animator flag, the second clears it so the body can return to its standing height.
        character.ToggleSitting();
        Assert.True(character.mSeating);
        Assert.True(animator.GetBool("Sitting"));
        character.ToggleSitting();
        Assert.False(character.mSeating);
        scene.Host.RunFor(1f);
        Assert.Equal(standing, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void WalkingOffALedge_Falls()
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        // Placed near the edge of the ground, since two seconds of walking cover less than 4
        // units. A larger ground would keep the walker on it and fail the test.
        walker.Transform.Position = new Vector3(0, 0.05f, -49f);
        keys.Press(Key.W);

        scene.Host.RunFor(2f);

        Assert.True(walker.Transform.Position.Y < -2f);
        Assert.False(walker.GetComponent<ThirdPersonCharacter>()!.IsGrounded);
    }
}
