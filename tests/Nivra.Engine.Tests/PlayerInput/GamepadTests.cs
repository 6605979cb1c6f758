/*
 * Checks how InputSystem turns gamepad state into keys, named axes and a mouse-like pointer.
 * ScriptedInput stands in for the devices: a test changes its state, steps the host so that the
 * system reads it, then queries the system. A change therefore shows only after the next step, and
 * a button stays held until the script releases it. The pointer test relies on that, keeping one
 * button down across several changes of mode.
 */
using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;

namespace Nivra.Engine.Tests.PlayerInput;

public sealed class GamepadTests
{
    [Fact]
    public void MappedButton_CountsAsItsKey_OnlyWhileHeld()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput();
        var input = host.Runtime.AddSystem(new InputSystem(script));
        input.MapGamepadButton(GamepadButton.South, Key.E);

        script.Press(GamepadButton.South);
        host.Step();
        Assert.True(input.GetKeyDown(Key.E));
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        host.Step();
        Assert.True(input.GetKey(Key.E));
        Assert.False(input.GetKeyDown(Key.E));
        script.Release(GamepadButton.South);
        host.Step();
        Assert.True(input.GetKeyUp(Key.E));
        // North has no mapping, so pressing it must not add a held key.
        script.Press(GamepadButton.North);
        host.Step();
        Assert.Empty(input.Current.KeysHeld);
    }

    /// <summary>
    /// Values past the dead zone are rescaled rather than cut off: 0.6 giving 0.5 while a full push
    /// gives 1 fits a dead zone of 0.2, as (0.6 - 0.2) / 0.8 = 0.5. The stick's Y axes are negative
    /// when pushed up, so -1 becomes +1 on Vertical and Mouse Y.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.15f, "Horizontal", 0f)]
    [InlineData(GamepadAxis.LeftX, 0.6f, "Horizontal", 0.5f)]
    [InlineData(GamepadAxis.LeftX, -1f, "Horizontal", -1f)]
    [InlineData(GamepadAxis.LeftY, -1f, "Vertical", 1f)]
    [InlineData(GamepadAxis.RightX, 1f, "Mouse X", InputSystem.StickLookScale)]
    [InlineData(GamepadAxis.RightY, -1f, "Mouse Y", InputSystem.StickLookScale)]
    public void Sticks_DriveTheNamedAxes_PastTheDeadZone(GamepadAxis axis, float value, string name, float expected)
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput();
        var input = host.Runtime.AddSystem(new InputSystem(script));
        script.MoveStick(axis, value);
        host.Step();
        Assert.Equal(expected, input.GetAxisRaw(name), 4);
    }

    [Fact]
    public void Triggers_AccelerateAndBrake_AndKeysClampWithThem()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput();
        var input = host.Runtime.AddSystem(new InputSystem(script));
        script.Press(GamepadButton.RightTrigger);
        script.Press(Key.W);
        host.Step();
        // The trigger and W both ask for full forward, yet the sum is held at 1.
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        script.Release(GamepadButton.RightTrigger);
        script.Release(Key.W);
        script.Press(GamepadButton.LeftTrigger);
        host.Step();
        Assert.Equal(-1f, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Pointer_WhileRequested_RightStickMovesItAndSouthClicks_TheMouseTakesOverWhenMoved()
    {
        // The pointer moves by speed times frame time, so the 0.1 s frame fixes the distance
        // checked below.
        using var host = new HeadlessHost(frameTime: 0.1f);
        var script = new ScriptedInput();
        var input = host.Runtime.AddSystem(new InputSystem(script));
        input.MapGamepadButton(GamepadButton.South, Key.E);
        input.MapGamepadButton(GamepadButton.Start, Key.Escape);
        script.MoveMouse(new Vector2(100, 100));
        input.RequestGamepadPointer();

        script.MoveStick(GamepadAxis.RightX, 1f);
        host.Step();
        Assert.True(input.PadPointerShown);
        Assert.Equal(100 + InputSystem.PointerSpeed * 0.1f, input.MousePosition.X, 2);
        // While the pointer is shown the stick must not also turn the view: taking away the part
        // that comes from mouse movement leaves nothing on Mouse X.
        Assert.Equal(0f, input.GetAxisRaw("Mouse X") - input.MouseDelta.X * InputSystem.MouseAxisScale, 3);

        script.MoveStick(GamepadAxis.RightX, 0f);
        script.Press(GamepadButton.South);
        script.Press(GamepadButton.Start);
        host.Step();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        // In pointer mode South is used up as the left click, so its E mapping is silent. Start
        // plays no part in the pointer and keeps its Escape mapping.
        Assert.False(input.GetKey(Key.E));
        Assert.True(input.GetKey(Key.Escape));

        // Real mouse movement hides the pad pointer, and the position jumps to the mouse instead
        // of adding to where the stick had left it.
        script.MoveMouse(new Vector2(400, 300));
        host.Step();
        Assert.False(input.PadPointerShown);
        Assert.Equal(new Vector2(400, 300), input.MousePosition);

        input.ReleaseGamepadPointer();
        host.Step();
        // South has been held since the click, so once the pointer is released its E mapping
        // applies again without a new press.
        Assert.True(input.GetKey(Key.E));
    }
}
