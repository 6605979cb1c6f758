namespace Nivra.Engine.Input;

/// <summary>
/// While the player types into a text field, the letters he types are not also game keys: the
/// field takes the keyboard for the rest of the frame, and every other reader hears no key but
/// the function keys (fullscreen, frame rate, screenshot keep working).
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>Whether a focused text field took this frame's keys; cleared at the next frame.</summary>
    public bool KeyboardTaken { get; private set; }

    /// <summary>Called by the UI after a focused text field read the frame's keys.</summary>
    public void TakeKeyboard() => KeyboardTaken = true;

    private bool Heard(Key key) => !KeyboardTaken || key is >= Key.F1 and <= Key.F12;
}
