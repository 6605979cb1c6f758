/*
 * Drives a built character with scripted keys through the simulated physics and checks where it
 * ends up, which way it faces and how its pose changes. Setup hands each test a scene of its own
 * with a walker at rest; the test then sets the input, lets the host run for some seconds and
 * reads the walker's transform. The walker starts out facing -Z, so walking forward shows as a
 * falling z.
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
    /// The caller owns the returned scene and has to dispose it. The input system is in place
    /// before the walker is built and the first frame runs.
    /// </summary>
    private static (PhysicsScene Scene, ScriptedInput Keys, GameObject Walker) Setup()
    {
        var keys = new ScriptedInput();
        var scene = new PhysicsScene();
        scene.Host.Runtime.AddSystem(new InputSystem(keys));
        scene.Ground();
        var walker = CharacterBuilder.Build("walker", new Vector3(0, 0.05f, 0));
        // The walker starts 0.05 above the ground; this half second lets it settle, so positions
        // read afterwards belong to a character at rest.
        scene.Host.RunFor(0.5f);
        return (scene, keys, walker);
    }

    [Theory]
    [InlineData(false, 1.8f)]
    [InlineData(true, 5f)]
    public void Input_WalksOrRuns_AlongTheWorldForward(bool run, float expectedSpeed)
    {
        var (scene, keys, walker) = Setup();
        // Despite its name this is a real variable, not a discard, so the scene is disposed when
        // the test ends.
        using var _ = scene;
        keys.Press(Key.W);
        if (run)
            keys.Press(Key.LeftShift);
        var start = walker.Transform.Position;

        scene.Host.RunFor(2f);

        var moved = walker.Transform.Position - start;
        // This is the average over two seconds, including the time to get up to speed, hence more
        // room below than above: 1.53 to 1.89 when walking, 4.25 to 5.25 when running.
        Assert.InRange(-moved.Z / 2f, expectedSpeed * 0.85f, expectedSpeed * 1.05f);
        Assert.InRange(moved.X, -0.1f, 0.1f);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.05f);
    }

    // A and D turn the character on the spot, whatever the camera does; the stick's x does the same.
    [Theory]
    [InlineData(Key.A, 0f, 1f)]
    [InlineData(Key.D, 0f, -1f)]
    [InlineData(null, 1f, -1f)]
    public void TurnInput_TurnsTheCharacterOnTheSpot_AndKeepsItUpright(Key? key, float stickX, float direction)
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        // The row without a key skips this, leaving the stick as the only input.
        if (key is { } k)
            keys.Press(k);
        walker.GetComponent<ThirdPersonUserControl>()!.Stick = new Vector2(stickX, 0f);
        var start = walker.Transform.Position;

        scene.Host.RunFor(0.6f);

        // 150 degrees a second for 0.6 s: facing 90 degrees to the left (-x) or to the right (+x).
        Assert.True(Vector3.Dot(walker.Transform.Forward, -Vector3.UnitX * direction) > 0.97f, $"forward {walker.Transform.Forward}");
        Assert.True(Vector3.Distance(start, walker.Transform.Position) < 0.1f);
        Assert.True(walker.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void S_WalksBackwards_WithoutTurningRound()
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        keys.Press(Key.S);
        var start = walker.Transform.Position;

        scene.Host.RunFor(1f);

        Assert.True(walker.Transform.Position.Z - start.Z > 0.8f);
        Assert.True(Vector3.Dot(walker.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Kerb_IsSteppedUp_OnlyWhenLowEnough(float height, bool climbs)
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        // The kerb spans z -2 to -6 and its top lies at the given height. Three seconds at 1.8 m/s
        // cover at most 5.4 m, so a walker that climbs is still on top when its height is checked.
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
            Assert.True(position.Z > -2.1f, $"walked into the wall to z {position.Z:F2}");
            Assert.InRange(position.Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void SwitchedOffInput_StandsStill_AndSeatedPoseFollowsTheAnimator()
    {
        var (scene, keys, walker) = Setup();
        using var _ = scene;
        walker.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        keys.Press(Key.W);
        var start = walker.Transform.Position;
        var character = walker.GetComponent<ThirdPersonCharacter>()!;
        var animator = walker.GetComponent<Animator>()!;
        var body = walker.Transform.Find("Body")!;
        // Taken before any pose change, as the reference both for the drop when seated and for the
        // return at the end.
        float standing = body.LocalPosition.Y;

        character.DrivingAnmi();
        scene.Host.RunFor(1f);

        Assert.True(Vector3.Distance(start, walker.Transform.Position) < 0.05f);
        Assert.True(animator.GetBool("Driveing"));
        Assert.True(body.LocalPosition.Y < standing - 0.3f);
        // Below 0.2 the leg is tilted more than 78 degrees from upright.
        Assert.True(Vector3.Dot(body.Find("LeftLeg")!.Up, Vector3.UnitY) < 0.2f, "legs bend forward when seated");

        character.StopDrivingAnmi();
        // No frame runs between the two toggles, so the flag and the animator's value have to
        // change within the call itself. The body's height is checked only after another second of
        // frames.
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
        // Relies on the ground ending a little beyond this point: two seconds of walking cover at
        // most 3.6 m, and the drop of 2 m has to fit into the same time.
        walker.Transform.Position = new Vector3(0, 0.05f, -49f);
        keys.Press(Key.W);

        scene.Host.RunFor(2f);

        Assert.True(walker.Transform.Position.Y < -2f);
        Assert.False(walker.GetComponent<ThirdPersonCharacter>()!.IsGrounded);
    }
}
