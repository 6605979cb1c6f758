/*
 * Checks font reading, line breaking and the Text component against advances worked out by hand.
 * The font tests come down to FontMetrics and TrueTypeFont, the layout tests call TextLayout
 * directly, and the last two go through Text to show that it yields the same line starts. The
 * expected numbers hold for DejaVu Sans at Size, so tests take their font from the Font property,
 * which fails when the fallback is in use.
 */
using System.Numerics;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Fonts;

namespace Nivra.Engine.Tests.UI;

/// <summary>
/// Line breaking from the real DejaVu Sans metrics. At 20.48 pixels per em one font unit is 0.01
/// pixel, so the advances are easy to add by hand: a 12.55, m 19.95, i 5.69, space 6.51.
/// </summary>
public sealed class TextLayoutTests
{
    private const float Size = 20.48f;

    /// <summary>
    /// Stops with a clear message when the real font is missing; otherwise the fallback's metrics
    /// would fail the width checks in confusing ways.
    /// </summary>
    private static FontMetrics Font
    {
        get
        {
            var font = FontMetrics.Default;
            Assert.False(font.IsFallback, "DejaVu Sans is not installed (Debian: fonts-dejavu-core)");
            return font;
        }
    }

    [Fact]
    public void Font_DejaVuSans_ReadsHeaderAndAdvances()
    {
        var font = Font;
        Assert.EndsWith("DejaVuSans.ttf", font.FilePath);
        Assert.Equal((2048, 1901, -483, 0), (font.UnitsPerEm, font.Ascent, font.Descent, font.LineGap));
        Assert.Equal(new[] { 6.51f, 14.01f, 12.55f, 19.95f, 5.69f }, " Aami".Select(c => MathF.Round(font.Advance(c, Size), 2)).ToArray());
        // Ascent minus descent plus gap, in font units: 1901 + 483 + 0 = 2384, which is 23.84
        // pixels at this size.
        Assert.Equal(23.84f, font.LineHeight(Size), 2);
    }

    [Fact]
    public void Font_ArabicPresentationFormsAndIndicDigits_MapToGlyphs()
    {
        var font = Font;
        var presentationForms = Enumerable.Range(0xFE70, 0xFEFC - 0xFE70 + 1).Where(cp => cp != 0xFE75); // FE75 is unassigned
        var missing = presentationForms.Concat(Enumerable.Range(0x0660, 10)).Where(cp => !font.HasGlyph(cp)).ToList();
        Assert.Empty(missing);
        // A code point without a glyph shows that HasGlyph can say no, so the empty list above
        // means something.
        Assert.False(font.HasGlyph(0xE000)); // private use: no glyph
    }

    [Fact]
    public void Font_DamagedFile_IsRejectedAsInvalidData()
    {
        var bytes = File.ReadAllBytes(Font.FilePath!);
        // The slice keeps the start of the file but cuts off most of the table data that its
        // header refers to.
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(bytes[..2000]));
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(new byte[64]));
        var noTables = (byte[])bytes.Clone();
        // In a TrueType header these two bytes hold the table count, right after the four-byte
        // version.
        noTables[4] = noTables[5] = 0; // zero tables listed
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(noTables));
    }

    /// <summary>
    /// Each row gives text, line width, expected line starts and expected line widths. In the
    /// first, "aaa mm" would need 37.65 + 6.51 + 39.9 = 84.06 pixels, over 60, so "mm" starts a new
    /// line at index 4. The widths leave out the space at a line's end.
    /// </summary>
    public static TheoryData<string, float, int[], float[]> Paragraphs => new()
    {
        // Breaks at the last space that fits; the space hangs on the line it ends.
        { "aaa mm iii aaaa", 60, new[] { 0, 4, 7, 11 }, new[] { 37.65f, 39.9f, 17.07f, 50.2f } },
        // A word longer than the line breaks between characters.
        { "mmmmmm", 50, new[] { 0, 2, 4 }, new[] { 39.9f, 39.9f, 39.9f } },
        { "aa mmmmmm", 50, new[] { 0, 3, 5, 7 }, new[] { 25.1f, 39.9f, 39.9f, 39.9f } },
        // Line feeds always break; an empty paragraph is an empty line.
        { "aa\n\nmm", 500, new[] { 0, 3, 4 }, new[] { 25.1f, 0f, 39.9f } },
        { "aa\n", 500, new[] { 0, 3 }, new[] { 25.1f, 0f } },
        { "", 500, new[] { 0 }, new[] { 0f } },
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void Layout_Paragraph_BreaksIntoKnownLines(string text, float width, int[] starts, float[] widths)
    {
        var result = TextLayout.Layout(text, Font, Size, width, wrap: true);

        Assert.Equal(starts, result.Lines.Select(l => l.StartCharIdx).ToArray());
        Assert.Equal(widths, result.Lines.Select(l => MathF.Round(l.Width, 2)).ToArray());
        Assert.Equal(result.Lines.Count * 23.84f, result.Height, 1);
    }

    [Fact]
    public void Layout_ArabicPresentationForms_MeasuredWithRealGlyphs()
    {
        // Lam-alef ligature (FEFB, 11.68 px) and isolated alef (FE8D, 5.69 px) joined by spaces.
        string text = "\uFEFB\uFE8D \uFEFB\uFE8D \uFEFB\uFE8D";
        var oneLine = TextLayout.Layout(text, Font, Size, 1000, wrap: true);
        Assert.Equal(3 * (11.68f + 5.69f) + 2 * 6.51f, oneLine.Width, 2);

        // Two pairs with their space need 2 * 17.37 + 6.51 = 41.25 pixels, just over 40, so each
        // line holds one pair. A pair and its space are three characters, hence the starts 0, 3,
        // 6.
        var wrapped = TextLayout.Layout(text, Font, Size, 40, wrap: true);
        Assert.Equal(new[] { 0, 3, 6 }, wrapped.Lines.Select(l => l.StartCharIdx).ToArray());
    }

    [Fact]
    public void Text_AfterForcedLayout_LinesFollowItsRectWidth()
    {
        using var ui = new UiFixture();
        var text = ui.Element<Text>("label", 0, 0, 60, 200);
        text.FontSize = Size;
        text.Content = "aaa mm iii aaaa";
        ui.Ui.ForceLayout();
        Assert.Equal(new[] { 0, 4, 7, 11 }, text.Lines.Select(l => l.StartCharIdx).ToArray());

        // No layout is forced after this change, so the line count and preferred width must follow
        // the new mode when they are read. The one line includes the three spaces that wrapping
        // left out of the widths.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.LineCount);
        Assert.Equal(37.65f + 39.9f + 17.07f + 50.2f + 3 * 6.51f, text.PreferredWidth, 2);

        // Centred alignment puts each line's left edge half the spare width in.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Alignment = TextAnchor.UpperCenter;
        Assert.Equal(new Vector2((60 - 17.07f) / 2, 2 * 23.84f), text.LineOrigin(2), new Vector2Comparer(0.02f));
    }

    [Fact]
    public void Text_ForceUpdateCanvases_WithoutUiSystem_GivesLineStartsForReordering()
    {
        using var host = new Nivra.Engine.Hosting.HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("label");
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        RectTransform.Of(go).Place(0, 0, 60, 300);
        var text = go.AddComponent<Text>();
        text.FontSize = Size;

        text.Content = "aaa mm iii aaaa";
        Canvas.ForceUpdateCanvases();
        // Each line is cut from its own start to the next line's start, and the last one to the
        // end of the text. The slices therefore keep their trailing spaces and together give back
        // the whole content.
        var lines = Enumerable.Range(0, text.LineCount)
            .Select(k => text.Content[text.Lines[k].StartCharIdx..(k + 1 < text.LineCount ? text.Lines[k + 1].StartCharIdx : text.Content.Length)])
            .ToArray();
        Assert.Equal(new[] { "aaa ", "mm ", "iii ", "aaaa" }, lines);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
