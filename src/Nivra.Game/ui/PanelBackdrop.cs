using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// A clear screen-wide catcher behind an open panel, shown and hidden with it: clicks beside the
/// panel stop there instead of reaching the world's round buttons below (a shop opened under the
/// settings would be left covered by them).
/// </summary>
public static class PanelBackdrop
{
    public static void Add(GameObject panel)
    {
        var backdrop = UiBuilder.Placed("Backdrop", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(8000, 8000));
        UiBuilder.Fill(backdrop, Color.Clear);
        backdrop.Transform.SetAsFirstSibling();
    }
}
