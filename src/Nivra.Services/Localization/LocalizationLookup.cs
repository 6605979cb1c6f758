using System.Globalization;

namespace Nivra.Services.Localization;

/// <summary>
/// English text in, text of the language in use out. The language is the forced one of the
/// options, else the system's; tables for other languages are added at start-up, and each
/// translation is passed once through the display shaper (right-to-left preparation).
/// </summary>
public sealed class LocalizationLookup
{
    private readonly LocalizationOptions _options;
    private readonly Func<string, string> _shaper;
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="options">How to pick the language; the defaults when null.</param>
    /// <param name="systemCulture">The system's language; the current UI culture when null.</param>
    /// <param name="shaper">Prepares a translation for display; unchanged when null.</param>
    public LocalizationLookup(LocalizationOptions? options = null, CultureInfo? systemCulture = null, Func<string, string>? shaper = null)
    {
        _options = options ?? new LocalizationOptions();
        _shaper = shaper ?? (text => text);
        LanguageInUse = string.IsNullOrWhiteSpace(_options.ForcedLanguage)
            ? LanguageOf(systemCulture ?? CultureInfo.CurrentUICulture)
            : _options.ForcedLanguage.Trim();
    }

    /// <summary>An English language name such as "English" or "Arabic".</summary>
    public string LanguageInUse { get; }

    public IReadOnlyCollection<string> TranslatedLanguages => _tables.Keys;

    /// <summary>Adds or replaces the key-to-text table of one language.</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> table) =>
        _tables[language] = table;

    /// <summary>
    /// The text for <paramref name="key"/>: the key itself in the default language or where no
    /// translation exists, null when the lookup is switched off.
    /// </summary>
    public string? Translate(string key)
    {
        if (!_options.Enabled)
            return null;
        if (!_tables.TryGetValue(LanguageInUse, out var table) || !table.TryGetValue(key, out var text))
            return key;
        return _shaper(text);
    }

    /// <summary>The English name of a culture's neutral language ("ar-SA" gives "Arabic").</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        // The two languages the game ships, by code, so a system without culture data still maps them.
        switch (culture.TwoLetterISOLanguageName)
        {
            case "ar": return "Arabic";
            case "en": return "English";
        }
        var neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        if (neutral == CultureInfo.InvariantCulture || string.IsNullOrEmpty(neutral.Name))
            return "English";
        // EnglishName of a neutral culture is the bare language name, e.g. "Arabic".
        var name = neutral.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }
}
