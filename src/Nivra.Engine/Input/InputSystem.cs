using System.Numerics;

namespace Nivra.Engine.Input;

/// <summary>
/// Reads the input source at the start of every frame and answers what is held, what went down or
/// up this frame, the named axes and the emulated touches. Main thread only.
/// </summary>
public sealed partial class InputSystem : EngineSystem
{
    /// <summary>Units per second a smoothed axis moves toward its target, like a soft key press.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Axis units per pixel of mouse movement for "Mouse X" and "Mouse Y".</summary>
    public const float MouseAxisScale = 0.1f;

    private InputSnapshot _previous = new();
    private InputSnapshot _current = new();
    private readonly Dictionary<string, float> _smoothed = new();
    private readonly List<string> _axisNames = new() { "Horizontal", "Vertical" };

    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    public InputSnapshot Current => _current;

    public Vector2 MousePosition => _current.MousePosition;

    public Vector2 MouseDelta => _current.MousePosition - _previous.MousePosition;

    public float ScrollDelta => _current.ScrollDelta;

    public string TypedText => _current.TypedText;

    /// <summary>This frame's key presses in order (see <see cref="InputSnapshot.KeyPresses"/>).</summary>
    public IReadOnlyList<Key> KeyPresses => _current.KeyPresses;

    public Vector2 ScreenSize => _current.ScreenSize;

    public bool GetKey(Key key) => Heard(key) && _current.KeysHeld.Contains(key);

    /// <summary>
    /// Whether the key went down this frame: also for a tap on the frame right after another tap of
    /// it, which the held state alone would take for a key held on.
    /// </summary>
    public bool GetKeyDown(Key key) =>
        Heard(key) && _current.KeysHeld.Contains(key) && (!_previous.KeysHeld.Contains(key) || _current.KeyPresses.Contains(key));

    public bool GetKeyUp(Key key) => Heard(key) && !_current.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key);

    public bool GetMouseButton(MouseButton button) => _current.ButtonsHeld.Contains(button);

    public bool GetMouseButtonDown(MouseButton button) =>
        _current.ButtonsHeld.Contains(button) && !_previous.ButtonsHeld.Contains(button);

    public bool GetMouseButtonUp(MouseButton button) =>
        !_current.ButtonsHeld.Contains(button) && _previous.ButtonsHeld.Contains(button);

    /// <summary>-1 to 1 for "Horizontal" / "Vertical" (keys and the gamepad); scaled movement for the mouse axes (and the right stick).</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Math.Clamp(Direction(Key.D, Key.Right) - Direction(Key.A, Key.Left) + PadHorizontal(), -1f, 1f),
        "Vertical" => Math.Clamp(Direction(Key.W, Key.Up) - Direction(Key.S, Key.Down) + PadVertical(), -1f, 1f),
        "Mouse X" => MouseDelta.X * MouseAxisScale + PadLook(GamepadAxis.RightX) * StickLookScale,
        // Screen Y grows downward; moving the mouse up is positive.
        "Mouse Y" => -MouseDelta.Y * MouseAxisScale - PadLook(GamepadAxis.RightY) * StickLookScale,
        "Mouse ScrollWheel" => _current.ScrollDelta * MouseAxisScale,
        _ => throw new ArgumentException($"unknown input axis '{name}'", nameof(name)),
    };

    /// <summary>Like <see cref="GetAxisRaw"/>, but the key axes ease toward their target.</summary>
    public float GetAxis(string name) =>
        !KeyboardTaken && !KeysHeldByPanel && _smoothed.TryGetValue(name, out var value) ? value : GetAxisRaw(name);

    /// <summary>Fingers down this frame plus those lifted this frame (reported once, as ended).</summary>
    public int TouchCount
    {
        get
        {
            if (!HasTouchScreen)
                return GetMouseButton(MouseButton.Left) || GetMouseButtonUp(MouseButton.Left) ? 1 : 0;
            int count = _current.Touches.Count;
            foreach (var finger in _previous.Touches.Keys)
            {
                if (!_current.Touches.ContainsKey(finger))
                    count++;
            }
            return count;
        }
    }

    /// <summary>Touch <paramref name="index"/> in finger-id order (lifted fingers included for their last frame).</summary>
    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (!HasTouchScreen)
        {
            var phase = GetMouseButtonDown(MouseButton.Left) ? TouchPhase.Began
                : GetMouseButtonUp(MouseButton.Left) ? TouchPhase.Ended
                : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            return new Touch(0, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : MouseDelta, phase);
        }
        int finger = FingerAt(index);
        bool down = _current.Touches.TryGetValue(finger, out var position);
        bool wasDown = _previous.Touches.TryGetValue(finger, out var before);
        if (!down)
            return new Touch(finger, before, Vector2.Zero, TouchPhase.Ended);
        if (!wasDown)
            return new Touch(finger, position, Vector2.Zero, TouchPhase.Began);
        var delta = position - before;
        return new Touch(finger, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private bool HasTouchScreen => _current.Touches.Count > 0 || _previous.Touches.Count > 0;

    private int FingerAt(int index)
    {
        int seen = 0;
        foreach (var finger in _current.Touches.Keys.Union(_previous.Touches.Keys).Order())
        {
            if (seen++ == index)
                return finger;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    protected internal override void FrameStart()
    {
        (_previous, _current) = (_current, _previous);
        ReleaseKeyHolds();
        _current.TypedText = "";
        _current.ScrollDelta = 0;
        _current.KeyPresses.Clear();
        Source.Poll(_current);
        ApplyGamepad();
        AddPressesFromHeldKeys();

        float step = AxisSensitivity * Runtime.Clock.UnscaledDeltaTime;
        foreach (var name in _axisNames)
        {
            float target = GetAxisRaw(name);
            float value = _smoothed.TryGetValue(name, out var v) ? v : 0f;
            // Reversing direction snaps through zero, as players expect from keys.
            if (target != 0 && MathF.Sign(target) != MathF.Sign(value))
                value = 0;
            value = value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
            _smoothed[name] = value;
        }
    }

    private void AddPressesFromHeldKeys()
    {
        foreach (var key in _current.KeysHeld)
        {
            if (!_previous.KeysHeld.Contains(key) && !_current.KeyPresses.Contains(key))
                _current.KeyPresses.Add(key);
        }
    }

    private float Direction(Key primary, Key secondary) => GetKey(primary) || GetKey(secondary) ? 1f : 0f;
}
