namespace Nivra.Platform;

/// <summary>The localization lookup: English key to the text in the language in use, already shaped for display.</summary>
public interface ILocalization
{
    /// <summary>"English", "Arabic", …</summary>
    string LanguageInUse { get; }

    /// <summary>Adds or replaces the table of <paramref name="language"/>: English key to text.</summary>
    void AddTable(string language, IReadOnlyDictionary<string, string> table);

    /// <summary>Shapes looked-up texts for display (right-to-left languages); null leaves them as they are.</summary>
    Func<string, string>? Shaper { get; set; }

    /// <summary>Keys asked for in a translated language whose table lacks them (shown in English).</summary>
    IReadOnlyCollection<string> Untranslated { get; }

    /// <summary>Hears each untranslated key once, with the language: the game logs it.</summary>
    Action<string, string>? MissingTranslation { get; set; }

    /// <summary>The text for the key in the language in use; null when it has none.</summary>
    string? Translate(string key);
}
