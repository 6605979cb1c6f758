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
    private readonly HashSet<GameObject> _kept = new();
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

    /// <summary>
    /// Mirrors every element and text under the panel, whoever built it, instead of a listed few;
    /// parts that carry a mirror of their own mirror themselves and are left to it. The tree is read
    /// when it turns to Arabic, so pieces added later (a view built after this one) are included.
    /// </summary>
    public bool WholeTree { get; set; }

    /// <summary>A part of the whole tree that keeps its left-to-right layout (controls placed by the hand that uses them).</summary>
    public void Keep(GameObject part) => _kept.Add(part);

    /// <summary>Whether the panel is shown mirrored.</summary>
    public bool Mirrored => _mirrored;

    public void Apply()
    {
        bool arabic = LanguageManager.instance?.currentLanguage == "Arabic";
        if (arabic == _mirrored)
            return;
        _mirrored = arabic;
        if (WholeTree && arabic)
            CollectTree();
        foreach (var rect in _elements)
        {
            (var min, var max) = (rect.AnchorMin, rect.AnchorMax);
            rect.AnchorMin = min with { X = 1 - max.X };
            rect.AnchorMax = max with { X = 1 - min.X };
            rect.Pivot = rect.Pivot with { X = 1 - rect.Pivot.X };
            rect.AnchoredPosition = rect.AnchoredPosition with { X = -rect.AnchoredPosition.X };
        }
        foreach (var text in _texts)
        {
            text.Alignment = Flipped(text.Alignment);
            // An arrow on its own (back, open) points the way the reading goes.
            text.Content = text.Content switch { "<" => ">", ">" => "<", _ => text.Content };
        }
    }

    protected override void Start()
    {
        LanguageManager.OnLanguageChange += Apply;
        Apply();
    }

    protected override void OnDestroy() => LanguageManager.OnLanguageChange -= Apply;

    // What turns back to English is exactly what turned to Arabic: the lists hold it in between.
    private void CollectTree()
    {
        _elements.Clear();
        _texts.Clear();
        // A listing mirror beside this one flips its own pieces; flipping them here too would undo it.
        var others = GameObject.GetComponents<RightToLeftLayout>().Where(m => m != this).ToList();
        Collect(Transform, others);
    }

    private void Collect(Transform parent, List<RightToLeftLayout> others)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.GetComponent<RightToLeftLayout>() is not null || _kept.Contains(child.GameObject))
                continue;
            if (child.GameObject.GetComponent<RectTransform>() is { } rect && !others.Any(m => m._elements.Contains(rect)))
                _elements.Add(rect);
            if (child.GameObject.GetComponent<Text>() is { } text && !others.Any(m => m._texts.Contains(text)))
                _texts.Add(text);
            if (!LaysOutItsOwnParts(child.GameObject))
                Collect(child, others);
        }
    }

    // Controls that place their parts by value (a slider's fill and knob, a picker's cursor) move
    // as a whole; their insides keep working left to right.
    private static bool LaysOutItsOwnParts(GameObject element) =>
        element.GetComponent<Slider>() is not null || element.GetComponent<Scrollbar>() is not null
        || element.GetComponent<Engine.UI.ColorPicking.ColorPicker>() is not null;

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
