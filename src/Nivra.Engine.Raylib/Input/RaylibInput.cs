using System.Text;
using Nivra.Engine.Input;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Input;

/// <summary>
/// Reads the real keyboard, mouse, gamepad and typed characters from the window, once per frame at the
/// engine's input phase. Raylib gathers the events when the previous frame was presented.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder _typed = new();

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
        for (int pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            var key = KeyMap.FromNative((KeyboardKey)pressed);
            if (key != Key.None)
                current.KeysHeld.Add(key);
        }
        current.ButtonsHeld.Clear();
        if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left))
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Left);
        if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Right))
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Right);
        if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Middle))
            current.ButtonsHeld.Add(Nivra.Engine.Input.MouseButton.Middle);
        current.MousePosition = Rl.GetMousePosition();
        current.ScrollDelta = Rl.GetMouseWheelMove();
        current.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        current.TypedText = ReadTyped();
        GamepadReader.Poll(current.Gamepad);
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
