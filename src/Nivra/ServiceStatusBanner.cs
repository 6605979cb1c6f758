using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// A line at the top of the screen, above every panel and across scene loads, while a game service
/// is lost ("reconnecting"), and for a few seconds after it is back.
/// </summary>
public sealed class ServiceStatusBanner : Component
{
    public const float ReconnectedSeconds = 4;

    private static readonly Color LostColor = new(0.55f, 0.16f, 0.12f, 0.95f);
    private static readonly Color BackColor = new(0.16f, 0.42f, 0.2f, 0.95f);

    private Text? _text;
    private Image? _panel;
    private float _hideIn;

    /// <summary>What the banner shows now; "" when hidden.</summary>
    public string Shown => _text is { } t && _panel!.GameObject.ActiveSelf ? t.Content : "";

    public static ServiceStatusBanner Create()
    {
        var canvas = UiBuilder.Canvas("Service status", sortOrder: 10_000);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var banner = canvas.GameObject.AddComponent<ServiceStatusBanner>();
        var panel = UiBuilder.Panel(canvas.Transform, "Banner", new Vector2(720, 44), LostColor, 10);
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

    /// <summary>Shows the services that do not answer, or that all are back. Main thread.</summary>
    public void Show(IReadOnlyCollection<ServiceKind> lost)
    {
        if (_text is null || _panel is null)
            return;
        if (lost.Count > 0)
        {
            var names = string.Join(" and ", lost.Select(ServiceWatch.Name));
            _text.Content = Say("Lost the connection to the {0}. Reconnecting…").Replace("{0}", names);
            _hideIn = float.PositiveInfinity;
            _panel.Color = LostColor;
        }
        else
        {
            _text.Content = Say("Reconnected to the game services.");
            _hideIn = ReconnectedSeconds;
            _panel.Color = BackColor;
        }
        _panel.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_panel is null || float.IsPositiveInfinity(_hideIn))
            return;
        _hideIn -= Time.UnscaledDeltaTime;
        if (_hideIn <= 0)
            _panel.GameObject.SetActive(false);
    }

    private static string Say(string english)
    {
        var text = Runtime.Current?.GetSystem<GameServices>() is null ? "" : Localization.Get(english);
        return text.Length > 0 ? text : english;
    }
}
