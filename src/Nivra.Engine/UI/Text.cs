using System.Numerics;
using Nivra.Engine.UI.Fonts;

namespace Nivra.Engine.UI;

/// <summary>
/// Plain text laid out left to right inside its rectangle with the real UI font's advances.
/// <see cref="Lines"/> holds each laid-out line's first character index, height and width; it is
/// current after <see cref="Canvas.ForceUpdateCanvases"/> (or the UI system's layout, or any read,
/// which lays out again when the text, size or width changed). Sizes are in canvas pixels; a font
/// size of N is N pixels per em.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private TextLayoutResult _layout = TextLayoutResult.Empty;
    private LayoutKey _laidOut;

    /// <summary>The string shown (plain; rich-text tags are shown as typed).</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public float FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Kept for scenes that set it; markup is not interpreted yet.</summary>
    public bool SupportRichText { get; set; }

    public FontMetrics Font { get; set; } = FontMetrics.Default;

    /// <summary>Laid-out lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => Layout().Lines;

    public int LineCount => Layout().LineCount;

    /// <summary>Advance of each character in canvas pixels.</summary>
    public IReadOnlyList<float> CharacterAdvances => Layout().Advances;

    /// <summary>Width of the text with no wrapping.</summary>
    public float PreferredWidth => TextLayout.MeasureWidth(_content, Font, FontSize);

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Layout().Height;

    /// <summary>The text laid out at the current width (cached until something changes).</summary>
    public TextLayoutResult Layout()
    {
        var key = new LayoutKey(_content, FontSize, HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : float.PositiveInfinity, LineSpacing, Font);
        if (key != _laidOut)
        {
            _layout = TextLayout.Layout(_content, Font, FontSize, key.Width, HorizontalOverflow == HorizontalWrapMode.Wrap, LineSpacing,
                fromEnd: IsShapedRightToLeft(_content));
            _laidOut = key;
        }
        return _layout;
    }

    /// <summary>Screen position of the top-left corner of line <paramref name="line"/>, after alignment.</summary>
    public Vector2 LineOrigin(int line)
    {
        var layout = Layout();
        var rect = RectTransform.Rect;
        var scale = RectTransform.WorldScale;
        var world = RectTransform.WorldRect;
        var entry = layout.Lines[line];
        float x = (rect.Width - entry.Width) * Alignment.Horizontal();
        float y = (rect.Height - layout.Height) * Alignment.Vertical() + layout.Lines[DrawnRow(line)].Top;
        return new Vector2(world.X + x * scale.X, world.Y + y * scale.Y);
    }

    /// <summary>
    /// The row line <paramref name="line"/> is drawn on. Shaped right-to-left text (it holds Arabic
    /// presentation forms) is stored in drawing order, so wrapping it from its first character puts
    /// its reading end on the first line: within each paragraph its wrapped lines are drawn last
    /// first, so it reads from the top. Line feeds keep their order.
    /// </summary>
    public int DrawnRow(int line)
    {
        var lines = Layout().Lines;
        if (!IsShapedRightToLeft(_content))
            return line;
        int first = line, last = line;
        while (first > 0 && !StartsParagraph(lines[first].StartCharIdx))
            first--;
        while (last + 1 < lines.Count && !StartsParagraph(lines[last + 1].StartCharIdx))
            last++;
        return first + last - line;
    }

    /// <summary>Whether line <paramref name="line"/> is drawn (truncated lines below the rectangle are not).</summary>
    public bool IsLineVisible(int line)
    {
        if (VerticalOverflow == VerticalWrapMode.Overflow)
            return true;
        var entry = Layout().Lines[DrawnRow(line)];
        // The first row always shows, even in a rectangle too short for it.
        return entry.Top == 0 || entry.Top + entry.Height <= RectTransform.Size.Y + 0.5f;
    }

    private bool StartsParagraph(int index) => index == 0 || _content[index - 1] == '\n';

    private static bool IsShapedRightToLeft(string content)
    {
        foreach (char c in content)
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC')
                return true;
        return false;
    }

    private readonly record struct LayoutKey(string? Content, float FontSize, float Width, float LineSpacing, FontMetrics? Font);
}
