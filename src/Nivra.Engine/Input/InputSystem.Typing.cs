namespace Nivra.Engine.Input;

/// <summary>
/// While the player types into a text field, the letters he types are not also game keys: the
/// field takes the keyboard for the rest of the frame, and every other reader hears no key but
/// the function keys (fullscreen, frame rate, screenshot keep working). While a panel is open the
/// game hears, beside those, only Esc and the keys the panel lets through.
/// </summary>
public sealed partial class InputSystem
{
    private readonly HashSet<Key> _passingPanels = new();

    /// <summary>Whether a focused text field took this frame's keys; cleared at the next frame.</summary>
    public bool KeyboardTaken { get; private set; }

    /// <summary>Whether an open panel holds the game's keys back this frame; cleared at the next frame.</summary>
    public bool KeysHeldByPanel { get; private set; }

    /// <summary>Called by the UI after a focused text field read the frame's keys.</summary>
    public void TakeKeyboard() => KeyboardTaken = true;

    /// <summary>Called by the UI while a panel is open: for the rest of the frame only Esc, F1 to F12 and <paramref name="passing"/> are heard.</summary>
    public void HoldKeysForPanel(IEnumerable<Key> passing)
    {
        KeysHeldByPanel = true;
        _passingPanels.UnionWith(passing);
    }

    private void ReleaseKeyHolds()
    {
        KeyboardTaken = false;
        KeysHeldByPanel = false;
        _passingPanels.Clear();
    }

    private bool Heard(Key key)
    {
        if (key is >= Key.F1 and <= Key.F12)
            return true;
        if (KeyboardTaken)
            return false;
        return !KeysHeldByPanel || key == Key.Escape || _passingPanels.Contains(key);
    }
}
