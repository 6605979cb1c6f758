using Nivra.Engine;
using Nivra.Engine.Input;

namespace Nivra;

/// <summary>
/// The controls, one row per action: the language-table entries naming the action and its keys,
/// and the gamepad button that stands for the action's key. The settings panel lists them; the
/// input system hears the pad buttons as those keys.
/// </summary>
public static class KeyBindings
{
    /// <param name="Action">Entry naming the action.</param>
    /// <param name="Keys">Entry naming its keyboard keys.</param>
    /// <param name="Pad">Entry naming its gamepad control.</param>
    /// <param name="Key">The key a pad button stands for, when the action has one.</param>
    /// <param name="Button">That pad button.</param>
    public sealed record Binding(string Action, string Keys, string Pad, Key? Key = null, GamepadButton? Button = null);

    public static IReadOnlyList<Binding> All { get; } =
    [
        new("BindMove", "KeyMove", "PadMove"),
        new("BindLook", "KeyLook", "PadLook"),
        new("BindEnterCar", "KeyEnterCar", "PadEnterCar", Key.E, GamepadButton.South),
        new("BindHandbrake", "KeyHandbrake", "PadHandbrake", Key.Space, GamepadButton.West),
        new("BindResetCar", "KeyResetCar", "PadResetCar", Key.R, GamepadButton.East),
        new("BindChat", "KeyChat", "PadNone"),
        new("BindPlayers", "KeyPlayers", "PadPlayers", Key.Tab, GamepadButton.North),
        new("BindMap", "KeyMap", "PadMap", Key.M, GamepadButton.Back),
        new("BindSettings", "KeySettings", "PadSettings", Key.Escape, GamepadButton.Start),
        new("BindFullscreen", "KeyFullscreen", "PadNone"),
        new("BindFrameRate", "KeyFrameRate", "PadNone"),
        new("BindScreenshot", "KeyScreenshot", "PadScreenshot", Key.F12, GamepadButton.RightStick),
    ];

    /// <summary>Makes the pad's buttons count as their actions' keys in <paramref name="runtime"/>'s input.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.GetSystem<InputSystem>() is not { } input)
            return;
        foreach (var binding in All)
            if (binding is { Key: { } key, Button: { } button })
                input.MapGamepadButton(button, key);
    }
}
