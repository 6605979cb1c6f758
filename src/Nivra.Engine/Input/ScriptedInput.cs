using System.Numerics;

namespace Nivra.Engine.Input;

/// <summary>
/// An input source driven by code: tests press and release keys, move the mouse and type text,
/// and the next frames see it. Typed text and scroll are delivered once, on the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot _state = new();
    private string _pendingText = "";
    private readonly List<Key> _pendingTaps = new();
    private float _pendingScroll;

    public void Press(Key key) => _state.KeysHeld.Add(key);

    public void Release(Key key) => _state.KeysHeld.Remove(key);

    public void Press(MouseButton button) => _state.ButtonsHeld.Add(button);

    public void Release(MouseButton button) => _state.ButtonsHeld.Remove(button);

    public void MoveMouse(Vector2 pixels) => _state.MousePosition = pixels;

    public void Press(GamepadButton button) => _state.Gamepad.ButtonsHeld.Add(button);

    public void Release(GamepadButton button) => _state.Gamepad.ButtonsHeld.Remove(button);

    public void MoveStick(GamepadAxis axis, float value) => _state.Gamepad[axis] = value;

    public void Type(string text) => _pendingText += text;

    /// <summary>
    /// A key pressed and released before the next frame, as a quick typist does; <paramref name="typed"/>
    /// is the text it types (none for Backspace, Enter and the like).
    /// </summary>
    public void Tap(Key key, string typed = "")
    {
        _pendingTaps.Add(key);
        _pendingText += typed;
    }

    public void Scroll(float notches) => _pendingScroll += notches;

    public void SetScreenSize(Vector2 pixels) => _state.ScreenSize = pixels;

    /// <summary>Puts finger <paramref name="fingerId"/> down at a pixel position, or moves it there.</summary>
    public void Touch(int fingerId, Vector2 pixels) => _state.Touches[fingerId] = pixels;

    public void Lift(int fingerId) => _state.Touches.Remove(fingerId);

    public void Poll(InputSnapshot current)
    {
        current.CopyFrom(_state);
        current.TypedText = _pendingText;
        foreach (var key in _pendingTaps)
        {
            current.KeysHeld.Add(key);
            current.KeyPresses.Add(key);
        }
        _pendingTaps.Clear();
        current.ScrollDelta = _pendingScroll;
        _pendingText = "";
        _pendingScroll = 0;
    }
}
