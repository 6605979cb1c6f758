using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Resources;

namespace Nivra;

/// <summary>
/// Keeps the XML language table in use for the whole run and tells the texts showing its entries
/// when another language is picked.
/// </summary>
public sealed class LanguageManager : SceneSingleton<LanguageManager>
{
    public const string EnglishTable = "Lang/ENG";
    public const string ArabicTable = "Lang/ARA";

    public delegate void LanguageChange();

    public static LanguageManager? instance => Instance;

    public static event LanguageChange? OnLanguageChange;

    /// <summary>The language asked for last. The game starts in the localization lookup's language, English without one.</summary>
    public string? currentLanguage;

    /// <summary>The loaded table; none while a load runs or after a failed one.</summary>
    public LanguageReader? langReader { get; private set; }

    /// <summary>Loads <paramref name="language"/> unless it is the one in use.</summary>
    public void SelectLanguage(string language)
    {
        if (language != currentLanguage)
            OpenLocalXML(language);
    }

    /// <summary>Loads "Arabic" from "Lang/ARA", any other name from "Lang/ENG" as English, and raises the change.</summary>
    public void OpenLocalXML(string language)
    {
        langReader = null;
        currentLanguage = null;
        var (path, tableLanguage) = language == "Arabic" ? (ArabicTable, "Arabic") : (EnglishTable, "English");
        var asset = GameResources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error("text", $"the language table '{path}' is missing; texts keep what they show");
            return;
        }
        try
        {
            langReader = new LanguageReader(asset, tableLanguage);
        }
        catch (FormatException ex)
        {
            Log.Error("text", $"the language table '{path}' cannot be used: {ex.Message}");
            return;
        }
        currentLanguage = language;
        OnLanguageChange?.Invoke();
    }

    protected override void Awake()
    {
        // The first manager serves the whole run; one that comes with a later scene goes at once.
        if (Instance is { IsDestroyed: false } first && first != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        base.Awake();
        GameObject.DontDestroyOnLoad(GameObject);
        OpenLocalXML(currentLanguage ?? StartLanguage());
    }

    // One language for the whole screen: the tables start where the lookup is, so a player of an
    // Arabic system (or one who forced Arabic) sees no English labels beside Arabic messages.
    private static string StartLanguage() =>
        Runtime.Current?.GetSystem<GameServices>()?.Localization.LanguageInUse is "Arabic" ? "Arabic" : "English";
}
