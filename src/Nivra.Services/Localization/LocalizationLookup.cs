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
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _untranslated = new(StringComparer.Ordinal);

    /// <param name="options">How to pick the language; the defaults when null.</param>
    /// <param name="systemCulture">The system's language; the current UI culture when null.</param>
    /// <param name="shaper">Prepares a translation for display; unchanged when null.</param>
    public LocalizationLookup(LocalizationOptions? options = null, CultureInfo? systemCulture = null, Func<string, string>? shaper = null)
    {
        _options = options ?? new LocalizationOptions();
        Shaper = shaper ?? (text => text);
        LanguageInUse = string.IsNullOrWhiteSpace(_options.ForcedLanguage)
            ? LanguageOf(systemCulture ?? CultureInfo.CurrentUICulture)
            : _options.ForcedLanguage.Trim();
    }

    /// <summary>An English language name such as "English" or "Arabic".</summary>
    public string LanguageInUse { get; }

    public IReadOnlyCollection<string> TranslatedLanguages => _tables.Keys;

    /// <summary>
    /// Keys asked for in a translated language that its table lacks (they are shown in English);
    /// each is also logged once through <see cref="MissingTranslation"/>.
    /// </summary>
    public IReadOnlyCollection<string> Untranslated => _untranslated;

    /// <summary>Hears each untranslated key once (the game logs it). Called on the asking thread.</summary>
    public Action<string, string>? MissingTranslation { get; set; }

    /// <summary>Prepares each translation for display (right-to-left shaping) as it is returned.</summary>
    public Func<string, string> Shaper { get; set; }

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
        if (!_tables.TryGetValue(LanguageInUse, out var table))
            return key;
        if (table.TryGetValue(key, out var text))
            return Shaper(text);
        if (FillTemplate(table, key) is string filled)
            return Shaper(filled);
        if (_untranslated.Add(key))
            MissingTranslation?.Invoke(LanguageInUse, key);
        return key;
    }

    // A text with a number filled in ("You got 50 coins") is found through its template
    // ("You got {0} coins"), so a table needs one entry per sentence, not per amount.
    private static string? FillTemplate(IReadOnlyDictionary<string, string> table, string key)
    {
        foreach (var (template, translation) in table)
        {
            int slot = template.IndexOf("{0}", StringComparison.Ordinal);
            if (slot < 0 || key.Length <= template.Length - 3)
                continue;
            var prefix = template[..slot];
            var suffix = template[(slot + 3)..];
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || !key.EndsWith(suffix, StringComparison.Ordinal))
                continue;
            var value = key[prefix.Length..^suffix.Length];
            if (value.Length > 0 && value.All(c => char.IsAsciiDigit(c) || c is '.' or ',' or '-'))
                return translation.Replace("{0}", value, StringComparison.Ordinal);
        }
        return null;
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
