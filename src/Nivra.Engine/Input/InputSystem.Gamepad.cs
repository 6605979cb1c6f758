namespace Nivra.Engine.Input;

/// <summary>
/// The gamepad: its buttons can stand for keys (a game maps South to its "get in" key, so every
/// reader of that key hears the pad too), the left stick and the triggers drive the movement axes
/// and the right stick the look axes.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>Stick travel below this counts as rest, so a worn stick does not creep.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Axis units per frame for "Mouse X" and "Mouse Y" at full right-stick travel.</summary>
    public const float StickLookScale = 1.5f;

    private readonly Dictionary<GamepadButton, Key> _keyAliases = new();

    public GamepadState Gamepad => _current.Gamepad;

    /// <summary>Makes <paramref name="button"/> count as <paramref name="key"/> while it is held.</summary>
    public void MapGamepadButton(GamepadButton button, Key key) => _keyAliases[button] = key;

    public IReadOnlyDictionary<GamepadButton, Key> GamepadKeyAliases => _keyAliases;

    public bool GetGamepadButton(GamepadButton button) => _current.Gamepad.ButtonsHeld.Contains(button);

    public bool GetGamepadButtonDown(GamepadButton button) =>
        _current.Gamepad.ButtonsHeld.Contains(button) && !_previous.Gamepad.ButtonsHeld.Contains(button);

    /// <summary>A stick axis with the dead zone removed, rescaled so the travel past it still reaches 1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        float value = _current.Gamepad[axis];
        float travel = MathF.Abs(value);
        return travel < StickDeadZone ? 0f : MathF.Sign(value) * (travel - StickDeadZone) / (1f - StickDeadZone);
    }

    private void ApplyGamepadAliases()
    {
        foreach (var button in _current.Gamepad.ButtonsHeld)
            if (_keyAliases.TryGetValue(button, out var key))
                _current.KeysHeld.Add(key);
    }

    // Keys win when both are used; the pad adds what it pushes, clamped to the axis' range.
    private float PadHorizontal() => GetGamepadAxis(GamepadAxis.LeftX) + Pad(GamepadButton.DPadRight) - Pad(GamepadButton.DPadLeft);

    private float PadVertical() =>
        -GetGamepadAxis(GamepadAxis.LeftY) + Pad(GamepadButton.RightTrigger) - Pad(GamepadButton.LeftTrigger)
        + Pad(GamepadButton.DPadUp) - Pad(GamepadButton.DPadDown);

    private float Pad(GamepadButton button) => GetGamepadButton(button) ? 1f : 0f;
}
