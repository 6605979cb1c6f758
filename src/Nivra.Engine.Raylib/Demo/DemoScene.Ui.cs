/*
 * Builds the demo's interface on one canvas: a main panel at the top right and, through
 * BuildOptions, an options panel at the bottom left. BuildUi runs as the last step of the scene's
 * Build and ends by publishing the controls in Ui. Pin places the elements inside both panels, and
 * the listeners carry each change onward: the button to the status text and chime, the slider to
 * the wind source, the toggle and dropdown to the global render and quality settings.
 */
using System.Numerics;
using Nivra.Engine.Audio;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Engine.Raylib.Demo;

public static partial class DemoScene
{
    /// <summary>
    /// "Welcome 123" in Arabic, already shaped (presentation forms) and in visual order, the way the
    /// game hands shaped text to a left-to-right field: digits keep their order, words read right to left.
    /// </summary>
    public const string ArabicLine = "\u0661\u0662\u0663 \uFEE2\uFEDC\uFE91 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    /// <summary>The demo's controls, for tests that drive them through the engine's input.</summary>
    public static DemoUi? Ui { get; private set; }

    /// <summary>
    /// Until this has run, Ui is null; each further run replaces it with the newly built controls.
    /// </summary>
    private static void BuildUi()
    {
        var canvas = UiBuilder.Canvas("Demo Canvas");
        var panel = UiBuilder.Panel(canvas.Transform, "Panel", new Vector2(420, 360));
        // Y grows downward here, so anchor (1, 0) is the canvas's top-right corner. With the pivot
        // on the same corner, the offset (-24, 24) moves the panel 24 pixels in from the right
        // edge and 24 down from the top.
        panel.RectTransform.AnchorMin = panel.RectTransform.AnchorMax = new Vector2(1, 0);
        panel.RectTransform.Pivot = new Vector2(1, 0);
        panel.RectTransform.AnchoredPosition = new Vector2(-24, 24);
        var stack = panel.Transform;

        var title = UiBuilder.Text(stack, "Title", "Nivra window demo", 26, TextAnchor.UpperLeft, new Vector2(380, 34));
        Pin(title.RectTransform, 20, 16);
        var status = UiBuilder.Text(stack, "Status", "Type a name, then press the button.", 16, TextAnchor.UpperLeft, new Vector2(380, 44));
        Pin(status.RectTransform, 20, 54);
        status.Color = new Color(0.8f, 0.85f, 0.9f);

        var input = UiBuilder.InputField(stack, "Name Field", "Your name", new Vector2(380, 40));
        Pin(input.RectTransform, 20, 104);
        input.CharacterLimit = 24;

        var button = UiBuilder.Button(stack, "Greet Button", "Say hello", new Vector2(180, 40));
        Pin(button.RectTransform, 20, 156);
        button.GetComponent<Image>()!.Color = UiBuilder.AccentColor;
        var chime = new GameObject("Chime").AddComponent<AudioSource>();
        chime.Clip = AudioSynth.PurchaseChime();
        // The listener captures this local, so the count lives as long as the button and starts at
        // 0 with each build.
        int clicks = 0;
        // The field is read at click time, not when the listener is added: with "Ann" typed, the
        // third click shows "Hello, Ann! (3)", and with an empty field "Hello! (3)".
        button.OnClick.AddListener(() =>
        {
            clicks++;
            status.Content = input.Text.Length == 0 ? $"Hello! ({clicks})" : $"Hello, {input.Text}! ({clicks})";
            chime.Play();
        });

        var volumeLabel = UiBuilder.Text(stack, "Volume Label", "Wind 40%", 16, TextAnchor.MiddleLeft, new Vector2(120, 24));
        Pin(volumeLabel.RectTransform, 20, 214);
        var slider = UiBuilder.Slider(stack, "Volume Slider", 0, 1, new Vector2(240, 16));
        // Label and slider share a centre line: 214 + 24 / 2 and 218 + 16 / 2 are both 226. The
        // label ends at 20 + 120 = 140, 10 pixels before the slider.
        Pin(slider.RectTransform, 150, 218);
        // Set before the listener is added, so this assignment does not reach it. The label's
        // "Wind 40%" and the source's starting volume in Build therefore have to be kept equal to
        // this value by hand.
        slider.Value = 0.4f;
        slider.OnValueChanged.AddListener(v =>
        {
            volumeLabel.Content = $"Wind {v * 100:0}%";
            // Looked up by name on each change, so the object must keep the name "Wind"; if it or
            // its source is absent, only the label changes.
            var wind = GameObject.Find("Wind")?.GetComponent<AudioSource>();
            if (wind is not null)
                wind.Volume = v;
        });

        var arabic = UiBuilder.Text(stack, "Arabic", ArabicLine, 28, TextAnchor.MiddleRight, new Vector2(380, 44));
        Pin(arabic.RectTransform, 20, 252);
        arabic.Color = new Color(1f, 0.86f, 0.45f);
        var latin = UiBuilder.Text(stack, "Latin", "Arabic above: presentation forms, joined.", 14, TextAnchor.UpperLeft, new Vector2(380, 40));
        Pin(latin.RectTransform, 20, 304);
        latin.Color = new Color(0.7f, 0.74f, 0.8f);

        var options = BuildOptions(canvas);
        Ui = new DemoUi(input, button, slider, status, options.Fog, options.Quality, options.List);
    }

    /// <summary>A second panel at the bottom-left: a fog toggle, a quality dropdown and a scrolling list.</summary>
    private static (Toggle Fog, Dropdown Quality, ScrollRect List) BuildOptions(Canvas canvas)
    {
        var panel = UiBuilder.Panel(canvas.Transform, "Options", new Vector2(260, 300));
        // Anchor and pivot (0, 1) are the bottom-left corner, so the negative Y offset lifts the
        // panel 24 pixels off the bottom edge.
        panel.RectTransform.AnchorMin = panel.RectTransform.AnchorMax = new Vector2(0, 1);
        panel.RectTransform.Pivot = new Vector2(0, 1);
        panel.RectTransform.AnchoredPosition = new Vector2(24, -24);

        var fog = UiBuilder.Toggle(panel.Transform, "Fog Toggle", "Fog", isOn: RenderSettings.Fog, new Vector2(220, 32));
        Pin(fog.GetComponent<Graphic>()!.RectTransform, 20, 14);
        fog.OnValueChanged.AddListener(on => RenderSettings.Fog = on);

        var quality = UiBuilder.Dropdown(panel.Transform, "Quality Dropdown", new[] { "Low", "Medium", "High" }, new Vector2(220, 36));
        Pin(quality.GetComponent<Graphic>()!.RectTransform, 20, 54);
        // List indexes start at 0 and the levels used here at 1: "Low" is index 0 and level 1,
        // "High" index 2 and level 3. The listener adds back the 1 subtracted here.
        quality.Value = QualitySettings.GetQualityLevel() - 1;
        quality.OnValueChanged.AddListener(index => QualitySettings.SetQualityLevel(index + 1));

        var list = UiBuilder.ScrollView(panel.Transform, "Log", new Vector2(220, 180));
        Pin(list.RectTransform, 20, 104);
        // Twelve rows overflow the view, which gives the list something to scroll: eleven gaps of
        // 7 use 77 of its 180 pixels, leaving under 9 for each row of size 15 text.
        for (int i = 1; i <= 12; i++)
            UiBuilder.Text(list.Content!.Transform, $"Row {i}", $"Line {i} of the scrolling list", 15, TextAnchor.MiddleLeft, new Vector2(200, 24));
        // Rows as tall as their text at the width the list gives them: a fixed row height cut a
        // wrapped line's last words off below the row.
        var rows = list.Content!.GetComponent<Nivra.Engine.UI.Layout.VerticalLayoutGroup>()!;
        rows.ControlChildHeight = true;
        rows.Spacing = 7;
        return (fog, quality, list);
    }

    /// <summary>Places an element by its top-left corner inside the panel (canvas pixels).</summary>
    private static void Pin(RectTransform rect, float x, float y)
    {
        // The zero pivot makes x and y refer to the top-left corner. The size is read back from
        // the element, so it must be set before this call.
        rect.Pivot = Vector2.Zero;
        rect.Place(x, y, rect.SizeDelta.X, rect.SizeDelta.Y);
    }
}
