/*
 * Checks the two parts of showing wrapped right-to-left text that is already stored in drawing
 * order. Text.DrawnRow turns a line index into the row it is drawn at, reversed within a
 * paragraph, and TextLayout's fromEnd option fills lines from the end of the string, where reading
 * starts.
 */
using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class TextRowsTests
{
    // Three words of Arabic presentation forms (already in drawing order), then a second paragraph.
    private const string Shaped = "\uFEFB\uFEFB\uFEFB \uFE8F\uFE8F\uFE8F \uFEE1\uFEE1\uFEE1\n\uFEAD";

    /// <summary>
    /// The rows are indexed by line: 2, 1, 0, 3 puts the first line of the shaped paragraph in its
    /// lowest row, while the second paragraph stays below at row 3. Latin text keeps its order.
    /// </summary>
    [Theory]
    [InlineData(Shaped, new[] { 2, 1, 0, 3 })]
    [InlineData("aaa bbb ccc\nd", new[] { 0, 1, 2, 3 })]
    public void WrappedLines_OfShapedRightToLeftText_DrawLastFirstWithinTheirParagraph(string content, int[] rows)
    {
        using var host = new HeadlessHost();
        var text = new GameObject("text").AddComponent<Text>();
        text.FontSize = 20;
        text.Content = content;
        // Room for one word per line.
        float word = content.Split(' ', '\n').Max(w => Nivra.Engine.UI.Fonts.TextLayout.MeasureWidth(w, text.Font, text.FontSize));
        text.RectTransform.SizeDelta = new Vector2(word + 4, 200);

        Assert.Equal(4, text.LineCount);
        Assert.Equal(rows, Enumerable.Range(0, 4).Select(text.DrawnRow));
        // The row decides the height it is drawn at.
        Assert.Equal(rows[0] > rows[2], text.LineOrigin(0).Y > text.LineOrigin(2).Y);
    }

    /// <summary>
    /// The width holds two words. Forward layout gives "aa bb" and "cc", starting at 0 and 6; from
    /// the end it gives "aa" and "bb cc", starting at 0 and 3.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 6 })]
    [InlineData(true, new[] { 0, 3 })]
    public void FromEnd_FillsTheLastLineFirst_SoTheReadingStartIsTheFullLine(bool fromEnd, int[] starts)
    {
        const string text = "aa bb cc";
        var font = Nivra.Engine.UI.Fonts.FontMetrics.Default;
        float twoWords = Nivra.Engine.UI.Fonts.TextLayout.MeasureWidth("aa bb", font, 20) + 1;
        var layout = Nivra.Engine.UI.Fonts.TextLayout.Layout(text, font, 20, twoWords, wrap: true, fromEnd: fromEnd);
        Assert.Equal(starts, layout.Lines.Select(l => l.StartCharIdx));
    }

    /// <summary>
    /// Lines hold four "a" characters, so ten need three lines. The last two asserts check that no
    /// text is lost at either end.
    /// </summary>
    [Theory]
    [InlineData("aaaaaaaaaa", 3)]
    [InlineData("aa\n\nbb cc", 4)]
    [InlineData("aa\n", 2)]
    public void FromEnd_LongWordsAndLineFeeds_BreakLikeTheForwardLayout(string text, int lines)
    {
        var font = Nivra.Engine.UI.Fonts.FontMetrics.Default;
        float width = Nivra.Engine.UI.Fonts.TextLayout.MeasureWidth("aaaa", font, 20) + 1;
        var layout = Nivra.Engine.UI.Fonts.TextLayout.Layout(text, font, 20, width, wrap: true, fromEnd: true);
        Assert.Equal(lines, layout.LineCount);
        Assert.Equal(0, layout.Lines[0].StartCharIdx);
        Assert.Equal(text.Length, layout.LineEnd(layout.LineCount - 1));
    }
}
