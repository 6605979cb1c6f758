namespace Nivra.Game.Tests.Texts;

public sealed class FixArabicTests
{
    // Expected values are the presentation forms in the order a left-to-right field draws them.
    public static TheoryData<string, string, string> Words => new()
    {
        // Right-joining letters never join the letter after them: "دار" is three isolated forms.
        { "isolated", "\u0628", "\uFE8F" },
        { "dal alef reh", "\u062F\u0627\u0631", "\uFEAD\uFE8D\uFEA9" },
        // "بيت": beh initial, yeh medial, teh final (drawn right to left, so reversed).
        { "initial medial final", "\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91" },
        // "سلام": seen initial, lam-alef final ligature, meem isolated (alef does not join forward).
        { "lam-alef after a letter", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3" },
        { "lam-alef alone", "\u0644\u0627", "\uFEFB" },
        { "lam with hamza alefs", "\u0644\u0623 \u0644\u0625 \u0644\u0622", "\uFEF5 \uFEF9 \uFEF7" },
        // Tatweel joins on both sides: "ب ـ ب" forms beh initial, tatweel, beh final.
        { "tatweel", "\u0628\u0640\u0628", "\uFE90\u0640\uFE91" },
        // Hamza never joins: "ماء" = meem initial, alef final, hamza isolated.
        { "hamza", "\u0645\u0627\u0621", "\uFE80\uFE8E\uFEE3" },
        // Zero-width non-joiner stops the join and is not drawn.
        { "non-joiner", "\u0628\u200C\u0628", "\uFE8F\uFE8F" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void FixArabic_Words_TakeTheirJoinedFormsRightToLeft(string _, string text, string expected) =>
        Assert.Equal(expected, ArabicFixer.FixArabic(text, false, false));

    [Fact]
    public void FixArabic_Marks_DroppedOrKeptAfterTheirLetter()
    {
        // "بَيت" with a fatha on the beh: the fatha does not stop the beh joining the yeh.
        const string text = "\u0628\u064E\u064A\u062A";
        Assert.Equal("\uFE96\uFEF4\uFE91", ArabicFixer.FixArabic(text, false, false));
        Assert.Equal("\uFE96\uFEF4\uFE91\u064E", ArabicFixer.FixArabic(text, true, false));
        // A shadda between lam and alef still makes the ligature, the mark after it.
        Assert.Equal("\uFEFB\u0651", ArabicFixer.FixArabic("\u0644\u0651\u0627", true, false));
    }

    [Theory]
    [InlineData("2024", true, "\u0662\u0660\u0662\u0664")]
    [InlineData("2024", false, "2024")]
    // A number in an Arabic sentence keeps its digits left to right: "عمري 25 سنة".
    [InlineData("\u0639\u0645\u0631\u064A 25 \u0633\u0646\u0629", false, "\uFE94\uFEE8\uFEB3 25 \uFEF1\uFEAE\uFEE4\uFECB")]
    [InlineData("\u0639\u0645\u0631\u064A 25 \u0633\u0646\u0629", true, "\uFE94\uFEE8\uFEB3 \u0662\u0665 \uFEF1\uFEAE\uFEE4\uFECB")]
    [InlineData("\u0627\u0644\u0633\u0627\u0639\u0629 10:30", false, "10:30 \uFE94\uFECB\uFE8E\uFEB4\uFEDF\uFE8D")]
    public void FixArabic_Digits_ConvertedWhenAskedAndKeptInOrder(string text, bool arabicDigits, string expected) =>
        Assert.Equal(expected, ArabicFixer.FixArabic(text, false, arabicDigits));

    [Theory]
    // Latin words inside Arabic keep their order and stay one run with the space between them.
    [InlineData("\u0627\u0644\u0639\u0628 Nivra Game \u0627\u0644\u0622\u0646", "\uFEE5\uFEF5\uFE8D Nivra Game \uFE90\uFECC\uFEDF\uFE8D")]
    // A Latin word followed by a number: the number joins the Latin run.
    [InlineData("\u0633\u064A\u0627\u0631\u0629 BMW 320 \u062C\u062F\u064A\u062F\u0629", "\uFE93\uFEAA\uFEF3\uFEAA\uFE9F BMW 320 \uFE93\uFEAD\uFE8E\uFEF4\uFEB3")]
    // Brackets inside Arabic text are mirrored; a question mark ends the sentence on its left.
    [InlineData("\u0645\u0646 (\u0623\u0646\u062A)\u061F", "\u061F(\uFE96\uFEE7\uFE83) \uFEE6\uFEE3")]
    // Leading and trailing spaces stay, mirrored with the line.
    [InlineData(" \u0644\u0627 ", " \uFEFB ")]
    public void FixArabic_MixedRuns_ReadRightToLeftWithLatinLeftToRight(string text, string expected) =>
        Assert.Equal(expected, ArabicFixer.FixArabic(text, false, false));

    [Theory]
    [InlineData("Cars Store")]
    [InlineData("You got 50 coins")]
    [InlineData("")]
    public void FixArabic_TextWithoutArabic_Unchanged(string text) =>
        Assert.Equal(text, ArabicFixer.FixArabic(text, false, false));

    [Fact]
    public void FixArabic_SeveralLines_KeepTheirOrder()
    {
        // "باب" on line one, "دار" on line two.
        var fixedText = ArabicFixer.FixArabic("\u0628\u0627\u0628\n\u062F\u0627\u0631", false, false);
        Assert.Equal("\uFE8F\uFE8E\uFE91\n\uFEAD\uFE8D\uFEA9", fixedText);
    }

    [Fact]
    public void FixArabic_OneArgument_DropsMarksAndUsesArabicIndicDigits() =>
        Assert.Equal("\u0663 \uFE8F", ArabicFixer.FixArabic("\u0628\u064E 3"));
}
