namespace Nivra.Engine.Input;

/// <summary>
/// The gamepad: its buttons can stand for keys (a game maps South to its "get in" key, so every
/// reader of that key hears the pad too), the left stick and the triggers drive the movement axes
/// and the right stick the look axes, or the pointer while a panel asks for it.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>Stick travel below this counts as rest, so a worn stick does not creep.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Axis units per frame for "Mouse X" and "Mouse Y" at full right-stick travel.</summary>
    public const float StickLookScale = 1.5f;

    /// <summary>Pointer speed in screen pixels per second at full right-stick travel.</summary>
    public const float PointerSpeed = 900f;

    private readonly Dictionary<GamepadButton, Key> _keyAliases = new();
    private int _pointerRequests;
    private System.Numerics.Vector2 _padPointer;
    private System.Numerics.Vector2 _lastRealMouse;

    public GamepadState Gamepad => _current.Gamepad;

    /// <summary>
    /// While any caller asks for it (a panel is open), the right stick moves the pointer and South
    /// clicks, so a player on the pad can use the on-screen controls; South's key stand-in and the
    /// look axes rest meanwhile. Requests are counted: each <see cref="RequestGamepadPointer"/> is
    /// undone by one <see cref="ReleaseGamepadPointer"/>.
    /// </summary>
    public bool GamepadPointer => _pointerRequests > 0;

    /// <summary>Whether the pointer is where the pad put it (since the mouse last moved), so the window draws it.</summary>
    public bool PadPointerShown { get; private set; }

    public void RequestGamepadPointer() => _pointerRequests++;

    public void ReleaseGamepadPointer() => _pointerRequests = Math.Max(0, _pointerRequests - 1);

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

    private void ApplyGamepad()
    {
        if (GamepadPointer)
            MovePadPointer();
        else
            PadPointerShown = false;
        foreach (var button in _current.Gamepad.ButtonsHeld)
        {
            // South clicks while the pointer is on; its key would act behind the panel.
            if (GamepadPointer && button == GamepadButton.South)
                continue;
            if (_keyAliases.TryGetValue(button, out var key))
                _current.KeysHeld.Add(key);
        }
    }

    private void MovePadPointer()
    {
        var real = _current.MousePosition;
        var stick = new System.Numerics.Vector2(GetGamepadAxis(GamepadAxis.RightX), GetGamepadAxis(GamepadAxis.RightY));
        if (real != _lastRealMouse || (!PadPointerShown && stick == System.Numerics.Vector2.Zero))
        {
            // The mouse moved (or the pad has not yet): the real pointer leads.
            _lastRealMouse = real;
            _padPointer = real;
            PadPointerShown = false;
        }
        if (stick != System.Numerics.Vector2.Zero)
        {
            _padPointer = System.Numerics.Vector2.Clamp(_padPointer + stick * PointerSpeed * Runtime.Clock.UnscaledDeltaTime,
                System.Numerics.Vector2.Zero, _current.ScreenSize);
            PadPointerShown = true;
        }
        if (!PadPointerShown)
            return;
        _current.MousePosition = _padPointer;
        if (_current.Gamepad.ButtonsHeld.Contains(GamepadButton.South))
            _current.ButtonsHeld.Add(MouseButton.Left);
    }

    private float PadLook(GamepadAxis axis) => GamepadPointer ? 0f : GetGamepadAxis(axis);

    // Keys win when both are used; the pad adds what it pushes, clamped to the axis' range.
    private float PadHorizontal() => GetGamepadAxis(GamepadAxis.LeftX) + Pad(GamepadButton.DPadRight) - Pad(GamepadButton.DPadLeft);

    private float PadVertical() =>
        -GetGamepadAxis(GamepadAxis.LeftY) + Pad(GamepadButton.RightTrigger) - Pad(GamepadButton.LeftTrigger)
        + Pad(GamepadButton.DPadUp) - Pad(GamepadButton.DPadDown);

    private float Pad(GamepadButton button) => GetGamepadButton(button) ? 1f : 0f;
}
