using System.Numerics;

namespace Nivra.Engine.Input;

/// <summary>
/// The raw state an input source reports for one frame: what is held now, where the mouse is
/// (pixels from the window's top-left corner), how far the wheel turned and what text was typed.
/// </summary>
public sealed class InputSnapshot
{
    public HashSet<Key> KeysHeld { get; } = new();

    public HashSet<MouseButton> ButtonsHeld { get; } = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel notches turned this frame; positive away from the user.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Characters typed this frame, in order (already mapped by the keyboard layout).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>
    /// Every key press this frame in the order pressed, a key tapped twice listed twice. Sources
    /// that only know held keys leave it empty; the input system adds the keys that went down.
    /// </summary>
    public List<Key> KeyPresses { get; } = new();

    /// <summary>Size of the drawing surface in pixels (the window, or a fixed size when headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The first gamepad; at rest when none is connected.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>
    /// Fingers on a touch screen by finger id (pixels, like the mouse). Empty when the source has no
    /// touch screen: the left mouse button then stands for finger 0.
    /// </summary>
    public SortedDictionary<int, Vector2> Touches { get; } = new();

    public void CopyFrom(InputSnapshot other)
    {
        // Plain loops over the concrete sets: UnionWith enumerates through the interface and
        // allocates every frame while a key is held.
        KeysHeld.Clear();
        foreach (var key in other.KeysHeld)
            KeysHeld.Add(key);
        ButtonsHeld.Clear();
        foreach (var button in other.ButtonsHeld)
            ButtonsHeld.Add(button);
        MousePosition = other.MousePosition;
        ScrollDelta = other.ScrollDelta;
        TypedText = other.TypedText;
        KeyPresses.Clear();
        KeyPresses.AddRange(other.KeyPresses);
        ScreenSize = other.ScreenSize;
        Gamepad.CopyFrom(other.Gamepad);
        // Enumerating a sorted dictionary allocates: most frames have no fingers, so skip it then.
        if (Touches.Count > 0)
            Touches.Clear();
        if (other.Touches.Count == 0)
            return;
        foreach (var touch in other.Touches)
            Touches[touch.Key] = touch.Value;
    }
}
