/*
 * Composes the first screen in code and wires it together, leaving the behaviour to the components
 * it attaches. LoadGameScene is the hub: it receives the bar, the dialog and the version code
 * here, and its Start begins the configuration fetch. When the fetch ends, it stops the bar and
 * either loads the world or opens the dialog. The references it gets have no fallback, so they
 * must all be assigned before that happens.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Scenes;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Builds the start-up scene: the persistent <see cref="Managers"/> object (with the quit's last
/// coin sync), the start-up bar, the gate and its (closed) update dialog.
/// </summary>
internal static class StartupSceneBuilder
{
    public static void Build(Scene scene, GameOptions options)
    {
        // QuitSync shares the kept object because its OnDestroy removes the quit hook; on an
        // ordinary scene object the hold would end when the world loads.
        new GameObject("Managers").AddComponent<Managers>().GameObject.AddComponent<QuitSync>();
        new GameObject("LanguageManager").AddComponent<LanguageManager>();

        var canvas = UiBuilder.Canvas("StartupCanvas");
        UiBuilder.Fill(UiBuilder.Stretched("Background", canvas.Transform), new Color(0.07f, 0.08f, 0.11f));
        UiBuilder.Label(UiBuilder.Placed("Title", canvas.Transform, new Vector2(0.5f, 0.4f), new Vector2(800, 120)), "NIVRA", 96).Color = UiBuilder.AccentColor;

        var bar = BuildBar(canvas.Transform);

        var gate = new GameObject("LoadGameScene").AddComponent<LoadGameScene>();
        // Start registers this value as the "version_code" default, so it must be set first. Only
        // a greater remote value opens the dialog: with 19 here, 19 loads the world and 20 asks
        // for the update.
        gate.gameVersionCode = options.VersionCode;
        gate.loadingBarProgress = bar;
        gate.UpdateDialog = BuildDialog(canvas.Transform);
    }

    private static LoadingBarProgress BuildBar(Transform canvas)
    {
        var root = UiBuilder.Placed("LoadingBar", canvas, new Vector2(0.5f, 0.72f), new Vector2(640, 90));
        // The offset is half the height, so the 22-high track touches the top edge of the 90-high
        // root; the percentage does the same at the bottom.
        var track = UiBuilder.Placed("Track", root.Transform, new Vector2(0.5f, 0f), new Vector2(640, 22), new Vector2(0, 11));
        UiBuilder.Fill(track, new Color(0.2f, 0.22f, 0.28f), cornerRadius: 11f);
        var slider = track.AddComponent<Slider>();
        // Display only: LoadingBarProgress writes the value each frame, as a fraction from 0 to 1.
        slider.Interactable = false;
        var fill = UiBuilder.Stretched("Fill", track.Transform);
        UiBuilder.Fill(fill, UiBuilder.AccentColor, cornerRadius: 11f);
        slider.FillRect = RectTransform.Of(fill);

        var percent = UiBuilder.Label(UiBuilder.Placed("Percent", root.Transform, new Vector2(0.5f, 1f), new Vector2(640, 40), new Vector2(0, -20)), "0%", 26);

        var progress = root.AddComponent<LoadingBarProgress>();
        progress.LoadinBar = slider;
        progress.textPercent = percent;
        return progress;
    }

    // Child 0 of the dialog's object is its window; it starts closed.
    private static UpdateDialog BuildDialog(Transform canvas)
    {
        var root = UiBuilder.Stretched("UpdateDialog", canvas);
        // The component sits on the root, which stays active while its window is switched off.
        var dialog = root.AddComponent<UpdateDialog>();

        var window = UiBuilder.Stretched("Window", root.Transform);
        UiBuilder.Fill(window, new Color(0, 0, 0, 0.6f));
        var panel = UiBuilder.CentredPanel("Panel", window.Transform, new Vector2(560, 300));
        // The texts stay empty until showUpdateDialog fills them with localized strings.
        dialog.TitleTxt = UiBuilder.Label(UiBuilder.Placed("Title", panel.Transform, new Vector2(0.5f, 0f), new Vector2(520, 60), new Vector2(0, 50)), "", 34);
        dialog.MsgTxt = UiBuilder.Label(UiBuilder.Placed("Message", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(520, 80)), "", 24);
        (dialog.GoBtn, dialog.GoBtnText) = UiBuilder.Button("GoBtn", panel.Transform, new Vector2(0.5f, 1f), new Vector2(200, 56), new Vector2(115, -55), UiBuilder.AccentColor);
        (dialog.CancelBtn, dialog.CancelBtnText) = UiBuilder.Button("CancelBtn", panel.Transform, new Vector2(0.5f, 1f), new Vector2(200, 56), new Vector2(-115, -55), UiBuilder.NeutralColor);
        window.SetActive(false);
        return dialog;
    }
}
