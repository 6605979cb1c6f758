using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Mirrors a panel for Arabic: the listed elements swap sides within their parents and the listed
/// texts align to the other edge, while the XML tables are in Arabic; back again in English.
/// </summary>
public sealed class RightToLeftLayout : Component
{
    private readonly List<RectTransform> _elements = new();
    private readonly List<Text> _texts = new();
    private bool _mirrored;

    /// <summary>Puts a mirror on <paramref name="panel"/> that swaps these elements to the other side.</summary>
    public static RightToLeftLayout On(GameObject panel, params Component[] elements)
    {
        var mirror = panel.AddComponent<RightToLeftLayout>();
        foreach (var element in elements)
            mirror.Add(RectTransform.Of(element.GameObject));
        return mirror;
    }

    public void Add(RectTransform element) => _elements.Add(element);

    public void Add(Text text) => _texts.Add(text);

    /// <summary>Whether the panel is shown mirrored.</summary>
    public bool Mirrored => _mirrored;

    public void Apply()
    {
        bool arabic = LanguageManager.instance?.currentLanguage == "Arabic";
        if (arabic == _mirrored)
            return;
        _mirrored = arabic;
        foreach (var rect in _elements)
        {
            (var min, var max) = (rect.AnchorMin, rect.AnchorMax);
            rect.AnchorMin = min with { X = 1 - max.X };
            rect.AnchorMax = max with { X = 1 - min.X };
            rect.Pivot = rect.Pivot with { X = 1 - rect.Pivot.X };
            rect.AnchoredPosition = rect.AnchoredPosition with { X = -rect.AnchoredPosition.X };
        }
        foreach (var text in _texts)
            text.Alignment = Flipped(text.Alignment);
    }

    protected override void Start()
    {
        LanguageManager.OnLanguageChange += Apply;
        Apply();
    }

    protected override void OnDestroy() => LanguageManager.OnLanguageChange -= Apply;

    private static TextAnchor Flipped(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => anchor,
    };
}
