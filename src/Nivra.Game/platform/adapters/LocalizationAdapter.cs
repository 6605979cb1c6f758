/*
 * Exposes the lookup tables as ILocalization; the tables, language and missing-key records stay in
 * the lookup, and the only logic added here is the handling of a null shaper.
 */
using Nivra.Services.Localization;

namespace Nivra.Platform.Adapters;

/// <summary>The localization seam over the lookup tables (synchronous, main thread).</summary>
public sealed class LocalizationAdapter(LocalizationLookup lookup) : ILocalization
{
    public string LanguageInUse => lookup.LanguageInUse;

    public void AddTable(string language, IReadOnlyDictionary<string, string> table) => lookup.AddTable(language, table);

    public Func<string, string>? Shaper
    {
        get => lookup.Shaper;
        // Null is replaced by a function that returns its input, so the lookup is never handed
        // null from here. After setting null, the getter gives back that function, not null.
        set => lookup.Shaper = value ?? (text => text);
    }

    public IReadOnlyCollection<string> Untranslated => lookup.Untranslated;

    public Action<string, string>? MissingTranslation
    {
        get => lookup.MissingTranslation;
        set => lookup.MissingTranslation = value;
    }

    public string? Translate(string key) => lookup.Translate(key);
}
