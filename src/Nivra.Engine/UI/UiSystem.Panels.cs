using Nivra.Engine.Input;

namespace Nivra.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Whether any <see cref="ModalPanel"/> is shown.</summary>
    public bool AnyPanelOpen => ModalPanel.Open(Runtime).Count > 0;

    /// <summary>
    /// Closes the open panel drawn on top of the others, as Esc does; false when none is open.
    /// </summary>
    public bool CloseTopmostPanel()
    {
        var open = ModalPanel.Open(Runtime);
        if (open.Count == 0)
            return false;
        TopmostOf(open).RunClose();
        return true;
    }

    private void HoldKeysBehindPanels(InputSystem input)
    {
        var open = ModalPanel.Open(Runtime);
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].HoldsGameKeys)
                input.HoldKeysForPanel(open[i].PassKeys);
        }
    }

    // The last panel in drawing order: the one with the graphic drawn last under it.
    private ModalPanel TopmostOf(IReadOnlyList<ModalPanel> open)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            for (var t = _graphics[i].Transform; t is not null; t = t.Parent)
            {
                var panel = t.GameObject.GetComponent<ModalPanel>();
                if (panel is not null && panel.IsActiveAndEnabled)
                    return panel;
            }
        }
        return open[^1];
    }
}
