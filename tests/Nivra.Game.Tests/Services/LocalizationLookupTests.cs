/*
 * Checks how a lookup chooses its language and what it hands back. A forced language wins over the
 * system culture, and a text with no match in the chosen language comes back as the key itself.
 * The lookups that translate share one Arabic table, so other languages have nothing to find.
 * Their shaper wraps text in brackets, so the expected values show that a translation was shaped
 * and a returned key was not.
 */
using System.Globalization;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Services;

public sealed class LocalizationLookupTests
{
    private static readonly Dictionary<string, string> Arabic = new()
    {
        ["Update"] = "تحديث",
        ["You got {0} coins"] = "حصلت على {0} عملة",
    };

    /// <summary>
    /// The coin rows exercise the pattern key: 250 is carried into the Arabic text, while an empty
    /// or non-numeric amount does not match and the key returns unshaped.
    /// </summary>
    [Theory]
    [InlineData("en-US", null, "Update", "Update")]
    [InlineData("fr-FR", null, "Update", "Update")]
    [InlineData("ar-SA", null, "Update", "[تحديث]")]
    [InlineData("ar-SA", null, "Cancel", "Cancel")]
    [InlineData("ar-SA", "English", "Update", "Update")]
    [InlineData("en-US", "Arabic", "Update", "[تحديث]")]
    [InlineData("ar-SA", null, "You got 250 coins", "[حصلت على 250 عملة]")]
    [InlineData("ar-SA", null, "You got  coins", "You got  coins")]
    [InlineData("ar-SA", null, "You got many coins", "You got many coins")]
    public void Translate_LanguageFromSystemOrSetting_ReturnsShapedTranslationOrKey(string system, string? forced, string key, string expected)
    {
        var lookup = new LocalizationLookup(
            new LocalizationOptions { ForcedLanguage = forced },
            CultureInfo.GetCultureInfo(system),
            shaper: text => "[" + text + "]");
        lookup.AddTable("Arabic", Arabic);

        Assert.Equal(expected, lookup.Translate(key));
    }

    [Fact]
    public void Translate_SwitchedOff_ReturnsNothing()
    {
        var lookup = new LocalizationLookup(new LocalizationOptions { Enabled = false }, CultureInfo.InvariantCulture);
        Assert.Null(lookup.Translate("Update"));
    }

    [Theory]
    [InlineData("ar-EG", "Arabic")]
    [InlineData("ar", "Arabic")]
    [InlineData("en-GB", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("", "English")]
    public void LanguageOf_Culture_IsEnglishLanguageName(string culture, string expected)
    {
        Assert.Equal(expected, LocalizationLookup.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }
}
