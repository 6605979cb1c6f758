using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>The notice a quit shows while it sends the drift coins: above every panel, kept across scenes, closed until used.</summary>
internal static class QuitSyncView
{
    public static GameObject Build()
    {
        var canvas = UiBuilder.Canvas("QuitSyncCanvas", sortOrder: 400);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var backdrop = UiBuilder.Stretched("QuitSyncNotice", canvas.Transform);
        UiBuilder.Fill(backdrop, new Color(0, 0, 0, 0.6f));
        var panel = UiBuilder.CentredPanel("Panel", backdrop.Transform, new Vector2(520, 150), cornerRadius: 16f);
        UiBuilder.Label(UiBuilder.Stretched("Message", panel.Transform), Localization.Get("Saving your coins before quitting..."), 24);
        backdrop.SetActive(false);
        return backdrop;
    }
}
