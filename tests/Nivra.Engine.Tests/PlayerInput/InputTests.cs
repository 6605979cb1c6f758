/*
 * Checks keyboard, mouse, emulated touch, axes and typed text as game code sees them through the
 * static GameInput class. NewHost joins a HeadlessHost to a ScriptedInput, and a test changes the
 * script, steps the host and reads the result for that frame. Edges, movement and typed text
 * belong to one frame, so the number of steps between a change and its check matters.
 */
using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;

namespace Nivra.Engine.Tests.PlayerInput;

public sealed class InputTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration on a discard-like name. The long default frame time of 0.1 s keeps the per-frame
    /// axis sums easy to follow.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInput Script) NewHost(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime);
        var script = new ScriptedInput();
        host.Runtime.AddSystem(new InputSystem(script));
        return (host, script);
    }

    [Fact]
    public void KeyEdges_LastOneFrame_HeldLastsUntilRelease()
    {
        var (host, script) = NewHost();
        using var _ = host;
        var seen = new List<string>();
        var reader = new GameObject("reader").AddComponent<KeyReader>();
        // The reader writes to the test's own list, so the entries can be compared after the run.
        reader.Seen = seen;
        host.Step();

        script.Press(Key.W);
        host.Step(2);
        script.Release(Key.W);
        host.Step(2);

        // One entry for each of the five frames: one idle, two after the press, two after the
        // release. In the release frame the key is up and no longer held.
        Assert.Equal(new[] { "none", "down held", "held", "up", "none" }, seen);
    }

    [Fact]
    public void MouseButtons_AndEmulatedTouch_FollowThePress()
    {
        var (host, script) = NewHost();
        using var _ = host;
        script.MoveMouse(new Vector2(100, 100));
        // This step takes in the jump to (100, 100) before the press, so the touch delta below
        // holds only the later move: 110 - 100 = 10 and 95 - 100 = -5.
        host.Step();

        script.Press(MouseButton.Left);
        host.Step();
        Assert.True(GameInput.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(TouchPhase.Began, GameInput.GetTouch(0).Phase);

        script.MoveMouse(new Vector2(110, 95));
        host.Step();
        Assert.False(GameInput.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(new Touch(0, new Vector2(110, 95), new Vector2(10, -5), TouchPhase.Moved), GameInput.GetTouch(0));

        script.Release(MouseButton.Left);
        host.Step();
        Assert.True(GameInput.GetMouseButtonUp(MouseButton.Left));
        // The touch lives one frame longer than the button, so that code can see it end. It is
        // gone from the count only on the next step.
        Assert.Equal(TouchPhase.Ended, GameInput.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, GameInput.TouchCount);
    }

    /// <summary>
    /// Opposite keys cancel to 0, and the empty array shows the resting value.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.Right }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    [InlineData(new Key[0], 0f)]
    public void HorizontalAxis_Raw_FromEitherKeySet(Key[] held, float expected)
    {
        var (host, script) = NewHost();
        using var _ = host;
        foreach (var key in held)
            script.Press(key);

        host.Step();

        Assert.Equal(expected, GameInput.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void SmoothedAxis_EasesIn_AndSnapsThroughZeroOnReverse()
    {
        var (host, script) = NewHost(frameTime: 0.1f);
        using var _ = host;
        script.Press(Key.W);

        host.Step();
        Assert.Equal(InputSystem.AxisSensitivity * 0.1f, GameInput.GetAxis("Vertical"), 4);
        // At AxisSensitivity * 0.1 per frame, six frames in all are enough to reach the end, where
        // the value stops at exactly 1.
        host.Step(5);
        Assert.Equal(1f, GameInput.GetAxis("Vertical"));

        script.Release(Key.W);
        script.Press(Key.S);
        host.Step();
        // The axis was at 1. Reversing drops it to 0 first and then takes one frame's share
        // downwards; easing back from 1 would still give a value above this one.
        Assert.Equal(-InputSystem.AxisSensitivity * 0.1f, GameInput.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void MouseAxes_FollowMovementAndWheel_AndUnknownAxesThrow()
    {
        var (host, script) = NewHost();
        using var _ = host;
        script.MoveMouse(new Vector2(50, 50));
        // This step absorbs the first mouse position, so the deltas below start from (50, 50).
        host.Step();

        script.MoveMouse(new Vector2(70, 40));
        script.Scroll(2);
        host.Step();

        Assert.Equal(20 * InputSystem.MouseAxisScale, GameInput.GetAxis("Mouse X"), 4);
        // The mouse moved from y = 50 to 40. Screen y grows downwards, so moving up the screen
        // counts as positive.
        Assert.Equal(10 * InputSystem.MouseAxisScale, GameInput.GetAxis("Mouse Y"), 4);
        Assert.Equal(2 * InputSystem.MouseAxisScale, GameInput.GetAxis("Mouse ScrollWheel"), 4);
        // Nothing new is scripted for this frame, so movement and wheel must fall back to 0 rather
        // than keep their last values.
        host.Step();
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));
        Assert.Equal(0f, GameInput.GetAxis("Mouse ScrollWheel"));
        Assert.Throws<ArgumentException>(() => GameInput.GetAxis("Jump"));
    }

    [Fact]
    public void TypedText_IsSeenOnExactlyOneFrame()
    {
        var (host, script) = NewHost();
        using var _ = host;

        script.Type("hi");
        host.Step();
        Assert.Equal("hi", GameInput.TypedText);
        host.Step();
        Assert.Equal("", GameInput.TypedText);
    }

    private sealed class KeyReader : Component
    {
        public List<string> Seen { get; set; } = new();

        /// <summary>
        /// Adds one entry per frame. The fixed order of the checks gives "down held" for the press
        /// frame, and "none" keeps idle frames visible in the list.
        /// </summary>
        protected override void Update()
        {
            var parts = new List<string>();
            if (GameInput.GetKeyDown(Key.W)) parts.Add("down");
            if (GameInput.GetKey(Key.W)) parts.Add("held");
            if (GameInput.GetKeyUp(Key.W)) parts.Add("up");
            Seen.Add(parts.Count == 0 ? "none" : string.Join(' ', parts));
        }
    }
}
