using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests.Texts;

public sealed class TextFixerTests
{
    // "The city is big and its streets are wide / and every player drives his car there / and drifts at night".
    private static readonly string[] Words =
        "المدينة كبيرة وشوارعها واسعة ويقود فيها كل لاعب سيارته وينجرف بها في الليل حتى الصباح".Split(' ');

    [Fact]
    public void FixText_ParagraphWrappedInThreeLines_ShowsTheLinesInReadingOrder()
    {
        using var host = new HeadlessHost();
        var (text, fixer) = NewFixer(string.Join(' ', Words));
        // A width that takes about a third of the paragraph per line.
        text.RectTransform.SizeDelta = new Vector2(TextWidth(text, string.Join(' ', Words)) / 2.6f, 400);

        host.Step();

        var lines = text.Content.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\n", text.Content);
        // Read top to bottom and each line right to left, the words come back in their order.
        var read = lines.SelectMany(line => line.Split(' ').Reverse()).ToArray();
        Assert.Equal(Words.Select(w => ArabicFixer.FixArabic(w, false, false)), read);
        Assert.Equal(text.Content, fixer.TextHolder);
    }

    [Fact]
    public void FixText_TwoParagraphsAndAnEmptyOne_KeepTheirOrderWithoutBlankLines()
    {
        using var host = new HeadlessHost();
        var (text, _) = NewFixer("باب\n\nدار");
        text.RectTransform.SizeDelta = new Vector2(500, 200);

        host.Step();

        Assert.Equal(ArabicFixer.FixArabic("باب", false, false) + "\n" + ArabicFixer.FixArabic("دار", false, false) + "\n", text.Content);
    }

    private static (Text, TextFixer) NewFixer(string enterText)
    {
        var go = new GameObject("paragraph");
        var text = go.AddComponent<Text>();
        text.FontSize = 24;
        var fixer = go.AddComponent<TextFixer>();
        fixer.EnterText = enterText;
        return (text, fixer);
    }

    private static float TextWidth(Text text, string content) =>
        Nivra.Engine.UI.Fonts.TextLayout.MeasureWidth(ArabicFixer.FixArabic(content, false, false), text.Font, text.FontSize);
}
