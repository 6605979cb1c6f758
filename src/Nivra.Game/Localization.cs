namespace Nivra;

/// <summary>The game's door to the localization lookup: English text in, text to show out.</summary>
public static class Localization
{
    /// <summary>The text for <paramref name="englishKey"/> in the language in use; "" when the lookup is off.</summary>
    public static string Get(string englishKey) => GameServices.Current.Localization.Translate(englishKey) ?? "";
}
