using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Resources;
using Nivra.Services.Localization;

namespace Nivra;

/// <summary>
/// The language tables shipped inside the game: "Lang/ENG" and "Lang/ARA" as text resources for
/// <see cref="LanguageManager"/>, and the Arabic texts of the localization lookup.
/// </summary>
public static class LanguageTables
{
    public const string LookupArabic = "Lang/LookupARA";

    /// <summary>Registers the two XML tables and gives the lookup its Arabic table and shaper.</summary>
    public static void Install(Runtime runtime, Nivra.Platform.ILocalization lookup)
    {
        var resources = runtime.GetSystem<ResourceRegistry>() ?? runtime.AddSystem(new ResourceRegistry());
        foreach (var path in new[] { LanguageManager.EnglishTable, LanguageManager.ArabicTable })
            resources.AddFactory(path, () => new TextAsset(path, Read(path)));
        lookup.AddTable("Arabic", LookupTable());
        lookup.Shaper = text => ArabicFixer.FixArabic(text, false, false);
        lookup.MissingTranslation = (language, key) => Log.Warning("text", $"no {language} text for \"{key}\"; it shows in English (add it to text/Lang/LookupARA.xml)");
    }

    /// <summary>The lookup's Arabic texts by English key, before shaping.</summary>
    public static IReadOnlyDictionary<string, string> LookupTable() =>
        new LanguageReader(new TextAsset(LookupArabic, Read(LookupArabic)), "Arabic").XML_Strings;

    /// <summary>The text of a table built into the game.</summary>
    public static string Read(string path)
    {
        using var stream = typeof(LanguageTables).Assembly.GetManifestResourceStream(path)
            ?? throw new InvalidOperationException($"the game is built without its language table '{path}'");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
