using System.Text.RegularExpressions;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Player;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Texts;

/// <summary>Every English text the game's code asks the localization lookup for has an Arabic text.</summary>
public sealed partial class LookupCoverageTests
{
    // Texts looked up through a variable (titles, category names, messages chosen by code) that a
    // scan of literals cannot see.
    private static readonly string[] KeysLookedUpIndirectly =
    [
        "Head", "Glasses", "Masks", "You got {0} coins", "Do you want to watch the Ad And get {0} coins?",
        "Yes", "No", "Kick Player", "Do you want to kick this player for 15000?", "Gas filling",
        "Would you like to pay 100 coins?", "Clothes Store", "Do you want to Buy this ?", "Cars Store",
        "Lock the car", "Do you want to close the car ?", "Quit", "You want to quit to main menu ?",
        "Lost connection", "Do you want to retry the connection ?", "Not enough Money",
        "You don't have money, do you want add money ?", "Free Coins", "Your car gas has been filled",
        // The advert lines the backend writes, shown by the advert overlay.
        "New in the clothes shop: {0} coins", "In the garage now for {0} coins", "Watch to the end and get {0} coins",
        // What the drift HUD says is missing.
        DriftMissing.FasterTemplate, DriftMissing.BackOnTheRoad,
        // The line over the sign-in panel after a session that ended.
        Nivra.PlayFab.SessionEndedReturn.SessionEndedText,
    ];

    [Fact]
    public void EveryLookedUpKey_HasAnArabicText()
    {
        var table = LanguageTables.LookupTable();
        var keys = KeysInCode().Concat(KeysLookedUpIndirectly).Concat(Nivra.Store.ItemNames.English).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Contains("There is new update", keys);
        var missing = keys.Where(key => !table.TryGetValue(key, out var text) || !text.Any(c => c is >= '\u0600' and <= '\u06FF')).ToList();
        Assert.True(missing.Count == 0, "no Arabic text in text/Lang/LookupARA.xml for: " + string.Join(" | ", missing));
    }

    // Texts reached through helpers (a panel's title or button key passed down) that no scan of
    // literals sees: build every scene in Arabic and ask the lookup what it could not translate.
    [Fact]
    public void EveryScene_BuiltInArabic_AsksForNoTextWithoutOne()
    {
        using var host = new HeadlessHost();
        host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
        host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new PhysicsSystem());
        host.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
        var services = GameServices.Create(host.Runtime, new Uri("http://127.0.0.1:9/"),
            localization: new LocalizationOptions { ForcedLanguage = "Arabic" });
        NivraGame.Register(host.Runtime, services);

        foreach (var scene in new[] { NivraGame.StartupScene, NivraGame.WorldScene, PanelScenes.Settings, PanelScenes.Map, PanelScenes.Dialog })
        {
            host.Runtime.Scenes.LoadScene(scene);
            host.Step(3);
        }

        Assert.True(services.Localization.Untranslated.Count == 0,
            "no Arabic text in text/Lang/LookupARA.xml for: " + string.Join(" | ", services.Localization.Untranslated.Order(StringComparer.Ordinal)));
    }

    // Every string literal inside the parentheses of a Localization.Get call: the key itself, or
    // the templates of a string.Format (including both arms of a condition).
    private static IEnumerable<string> KeysInCode()
    {
        var source = Path.Combine(RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            var code = File.ReadAllText(file);
            foreach (Match call in LookupCall().Matches(code))
                foreach (Match literal in StringLiteral().Matches(Arguments(code, call.Index + call.Length)))
                    yield return Regex.Unescape(literal.Groups["text"].Value);
        }
    }

    // The text from an opening parenthesis to its closing one, string literals skipped over.
    private static string Arguments(string code, int start)
    {
        int depth = 1;
        bool inString = false;
        for (int i = start; i < code.Length; i++)
        {
            char c = code[i];
            if (inString)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                    inString = false;
            }
            else if (c == '"')
                inString = true;
            else if (c == '(')
                depth++;
            else if (c == ')' && --depth == 0)
                return code[start..i];
        }
        return code[start..];
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nivra.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository's root (Nivra.sln) is not above " + AppContext.BaseDirectory);
    }

    // The lookup itself and the profile's wrapper around it.
    [GeneratedRegex(@"(?:Localization\.Get|\bTranslate)\(")]
    private static partial Regex LookupCall();

    [GeneratedRegex(@"(?<!\$)""(?<text>(?:[^""\\]|\\.)*)""")]
    private static partial Regex StringLiteral();
}
