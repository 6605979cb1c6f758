using System.Text;
using Nivra.Engine.Input;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Input;

/// <summary>
/// Reads the real keyboard, mouse, gamepad and typed characters from the window, once per frame at the
/// engine's input phase. Raylib gathers the events when the previous frame was presented.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly StringBuilder _typed = new();
    private readonly X11ClickCatcher? _clicks = X11ClickCatcher.TryOpen();

    public void Poll(InputSnapshot current)
    {
        current.KeysHeld.Clear();
        foreach (var (key, native) in KeyMap.Pairs)
        {
            if (Rl.IsKeyDown(native))
                current.KeysHeld.Add(key);
        }
        // A key pressed and released between two frames (a quick tap at 30 frames per second) is
        // only in raylib's queue of presses; it counts as held for this one frame so it goes down.
        // The queue's order is kept too, so that a text field applies letters and edits in turn.
        for (int pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            var key = KeyMap.FromNative((KeyboardKey)pressed);
            if (key == Key.None)
                continue;
            current.KeysHeld.Add(key);
            current.KeyPresses.Add(key);
        }
        current.ButtonsHeld.Clear();
        if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left))
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Left);
        if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Right))
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Right);
        if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Middle))
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Middle);
        current.MousePosition = Rl.GetMousePosition();
        CatchQuickClicks(current);
        current.ScrollDelta = Rl.GetMouseWheelMove();
        current.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        current.TypedText = ReadTyped();
        GamepadReader.Poll(current.Gamepad);
    }

    public void Dispose() => _clicks?.Dispose();

    /// <summary>
    /// A button pressed and released between two frames left no trace in the window library's state;
    /// like a quick key tap, it counts as held for this one frame so it goes down and comes up.
    /// </summary>
    private void CatchQuickClicks(InputSnapshot current)
    {
        if (_clicks is null)
            return;
        var presses = _clicks.TakePresses();
        var at = current.MousePosition;
        // The raw presses are the whole screen's: only those over this window count.
        if (at.X < 0 || at.Y < 0 || at.X >= Rl.GetScreenWidth() || at.Y >= Rl.GetScreenHeight())
            return;
        if (presses[1] > 0)
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Left);
        if (presses[2] > 0)
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Middle);
        if (presses[3] > 0)
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Right);
    }

    private string ReadTyped()
    {
        _typed.Clear();
        for (int codepoint = Rl.GetCharPressed(); codepoint > 0; codepoint = Rl.GetCharPressed())
        {
            if (codepoint >= 32 && codepoint <= 0x10FFFF && !(codepoint >= 0xD800 && codepoint <= 0xDFFF))
                _typed.Append(char.ConvertFromUtf32(codepoint));
        }
        return _typed.Length == 0 ? "" : _typed.ToString();
    }
}
