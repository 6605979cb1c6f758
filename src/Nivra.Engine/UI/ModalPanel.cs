using Nivra.Engine.Input;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.UI;

/// <summary>
/// A panel that has the player's attention while it is shown (settings, a map, a list, a dialog):
/// the game under it hears no keys but Esc, the function keys and the panel's own
/// <see cref="PassKeys"/> (the key that closes it again), so typing at an open panel never walks
/// or drives; and Esc closes the topmost one first (<see cref="UiSystem.CloseTopmostPanel"/>).
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>Keys the game still hears while this panel is open, beside Esc and F1 to F12.</summary>
    public Key[] PassKeys { get; set; } = [];

    /// <summary>False for a panel Esc closes but the game plays on under (a hint, a guide).</summary>
    public bool HoldsGameKeys { get; set; } = true;

    /// <summary>What Esc does to the panel; without one, it is hidden.</summary>
    public Action? Close { get; set; }

    /// <summary>The panels shown now in a runtime, in no particular order.</summary>
    internal static IReadOnlyList<ModalPanel> Open(Runtime runtime) => LiveComponents<ModalPanel>.In(runtime);

    internal void RunClose()
    {
        if (Close is { } close)
            close();
        else
            GameObject.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LiveComponents<ModalPanel>.Add(this);
    }

    protected internal override void OnDisable()
    {
        LiveComponents<ModalPanel>.Remove(this);
        base.OnDisable();
    }
}
