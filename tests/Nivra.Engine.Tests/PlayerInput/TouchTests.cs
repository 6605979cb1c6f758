/*
 * Plays scripted fingers through an InputSystem on a headless host and checks the touches
 * GameInput reports. Changes made to the script take effect in the next Step, so each block sets
 * up one frame and then reads it.
 */
using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;

namespace Nivra.Engine.Tests.PlayerInput;

public sealed class TouchTests
{
    [Fact]
    public void ScriptedFingers_DownMoveLift_ReportPhasesInFingerOrder()
    {
        using var host = new HeadlessHost(0.1f);
        var script = new ScriptedInput();
        host.Runtime.AddSystem(new InputSystem(script));

        script.Touch(1, new Vector2(300, 200));
        // Finger 1 went down first, yet finger 0 is reported at index 0: finger id sets the order.
        script.Touch(0, new Vector2(100, 200));
        host.Step();
        Assert.Equal(2, GameInput.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), GameInput.GetTouch(0));
        Assert.Equal(1, GameInput.GetTouch(1).FingerId);

        // The delta is (320 - 300, 190 - 200) = (20, -10).
        script.Touch(1, new Vector2(320, 190));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, GameInput.GetTouch(0).Phase);
        Assert.Equal(new Touch(1, new Vector2(320, 190), new Vector2(20, -10), TouchPhase.Moved), GameInput.GetTouch(1));

        // A lifted finger is still counted for one frame as Ended.
        script.Lift(0);
        host.Step();
        Assert.Equal(2, GameInput.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Ended), GameInput.GetTouch(0));

        host.Step();
        Assert.Equal(1, GameInput.TouchCount);
        Assert.Equal(1, GameInput.GetTouch(0).FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameInput.GetTouch(1));
    }
}
