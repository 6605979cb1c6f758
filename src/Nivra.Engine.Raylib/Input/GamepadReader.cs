/*
 * Copies the state of raylib's gamepad 0 into the engine's GamepadState. RaylibInput calls Poll
 * once per frame; the button table drives the held set, and the four stick axes are copied one by
 * one.
 */
using Nivra.Engine.Input;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Nivra.Engine.Raylib.Input;

/// <summary>Reads the first connected gamepad into the frame's input; leaves it at rest when there is none.</summary>
internal static class GamepadReader
{
    private const int Pad = 0;

    /// <summary>
    /// Face buttons are matched by position, not by label, so the lower one is South on any pad.
    /// The triggers are read here as plain on/off buttons; Poll copies no analogue value for them.
    /// </summary>
    private static readonly (RlButton Native, GamepadButton Button)[] Buttons =
    [
        (RlButton.RightFaceDown, GamepadButton.South),
        (RlButton.RightFaceRight, GamepadButton.East),
        (RlButton.RightFaceLeft, GamepadButton.West),
        (RlButton.RightFaceUp, GamepadButton.North),
        (RlButton.LeftTrigger1, GamepadButton.LeftShoulder),
        (RlButton.RightTrigger1, GamepadButton.RightShoulder),
        (RlButton.LeftTrigger2, GamepadButton.LeftTrigger),
        (RlButton.RightTrigger2, GamepadButton.RightTrigger),
        (RlButton.MiddleLeft, GamepadButton.Back),
        (RlButton.MiddleRight, GamepadButton.Start),
        (RlButton.LeftThumb, GamepadButton.LeftStick),
        (RlButton.RightThumb, GamepadButton.RightStick),
        (RlButton.LeftFaceUp, GamepadButton.DPadUp),
        (RlButton.LeftFaceDown, GamepadButton.DPadDown),
        (RlButton.LeftFaceLeft, GamepadButton.DPadLeft),
        (RlButton.LeftFaceRight, GamepadButton.DPadRight),
    ];

    public static void Poll(GamepadState state)
    {
        // Clearing comes first because the loop only adds: without it a released button would stay
        // held, and an unplugged pad would keep its last state.
        state.Clear();
        if (!Rl.IsGamepadAvailable(Pad))
            return;
        foreach (var (native, button) in Buttons)
            if (Rl.IsGamepadButtonDown(Pad, native))
                state.ButtonsHeld.Add(button);
        // Stick values pass through unchanged, with no dead zone applied here.
        state[GamepadAxis.LeftX] = Rl.GetGamepadAxisMovement(Pad, RlAxis.LeftX);
        state[GamepadAxis.LeftY] = Rl.GetGamepadAxisMovement(Pad, RlAxis.LeftY);
        state[GamepadAxis.RightX] = Rl.GetGamepadAxisMovement(Pad, RlAxis.RightX);
        state[GamepadAxis.RightY] = Rl.GetGamepadAxisMovement(Pad, RlAxis.RightY);
    }
}
