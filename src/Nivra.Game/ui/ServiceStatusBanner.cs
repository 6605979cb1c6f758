using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// A line at the top of the screen, above every panel and across scene loads: a trouble with the
/// services or the room connection while it lasts ("Reconnecting…"), and its good end for a few
/// seconds. One per world, made on first use.
/// </summary>
public sealed class ServiceStatusBanner : SceneSingleton<ServiceStatusBanner>
{
    public const float GoodNewsSeconds = 4;

    private static readonly Color TroubleColor = new(0.55f, 0.16f, 0.12f, 0.95f);
    private static readonly Color GoodColor = new(0.16f, 0.42f, 0.2f, 0.95f);

    private Text? _text;
    private Image? _panel;
    private float _hideIn;

    /// <summary>What the banner shows now; "" when hidden.</summary>
    public string Shown => _text is { } t && _panel!.GameObject.ActiveSelf ? t.Content : "";

    /// <summary>True while a trouble is shown (not a good end that hides by itself).</summary>
    public bool ShowsTrouble => Shown.Length > 0 && float.IsPositiveInfinity(_hideIn);

    /// <summary>This world's banner, made when there is none yet. Main thread.</summary>
    public static ServiceStatusBanner Shared => Instance ?? Create();

    public static ServiceStatusBanner Create()
    {
        var canvas = UiBuilder.Canvas("Service status", sortOrder: 10_000);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var banner = canvas.GameObject.AddComponent<ServiceStatusBanner>();
        var panel = UiBuilder.Panel(canvas.Transform, "Banner", new Vector2(760, 44), TroubleColor, 10);
        panel.RaycastTarget = false;
        // The UI's y axis points down the screen: anchor 0 is the top edge.
        panel.RectTransform.AnchorMin = panel.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0);
        panel.RectTransform.AnchoredPosition = new Vector2(0, 12);
        banner._text = UiBuilder.Text(panel.Transform, "Text", "", 18);
        banner._panel = panel;
        panel.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>Shows a trouble until something else is shown; "{0}" in the text becomes <paramref name="argument"/>. Main thread.</summary>
    public void ShowTrouble(string english, string argument = "") => Show(Say(english).Replace("{0}", argument), float.PositiveInfinity, TroubleColor);

    /// <summary>Shows a good end for <see cref="GoodNewsSeconds"/>. Main thread.</summary>
    public void ShowGood(string english) => Show(Say(english), GoodNewsSeconds, GoodColor);

    public void Hide() => _panel?.GameObject.SetActive(false);

    protected override void Update()
    {
        base.Update();
        if (_panel is null || float.IsPositiveInfinity(_hideIn))
            return;
        _hideIn -= Time.UnscaledDeltaTime;
        if (_hideIn <= 0)
            _panel.GameObject.SetActive(false);
    }

    private void Show(string text, float seconds, Color color)
    {
        if (_text is null || _panel is null)
            return;
        _text.Content = text;
        _hideIn = seconds;
        _panel.Color = color;
        _panel.GameObject.SetActive(true);
    }

    private static string Say(string english)
    {
        var text = Runtime.Current?.GetSystem<GameServices>() is null ? "" : Localization.Get(english);
        return string.IsNullOrEmpty(text) ? english : text;
    }
}
