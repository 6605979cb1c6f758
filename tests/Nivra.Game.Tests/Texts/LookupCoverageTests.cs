using System.Text.RegularExpressions;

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
    ];

    [Fact]
    public void EveryLookedUpKey_HasAnArabicText()
    {
        var table = LanguageTables.LookupTable();
        var keys = KeysInCode().Concat(KeysLookedUpIndirectly).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Contains("There is new update", keys);
        var missing = keys.Where(key => !table.TryGetValue(key, out var text) || !text.Any(c => c is >= '\u0600' and <= '\u06FF')).ToList();
        Assert.True(missing.Count == 0, "no Arabic text in text/Lang/LookupARA.xml for: " + string.Join(" | ", missing));
    }

    // Literal keys of Localization.Get calls, with or without string.Format around a template.
    private static IEnumerable<string> KeysInCode()
    {
        var source = Path.Combine(RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            foreach (Match match in LookupCall().Matches(File.ReadAllText(file)))
                yield return Regex.Unescape(match.Groups["key"].Value);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nivra.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository's root (Nivra.sln) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"Localization\.Get\(\s*(?:string\.Format\(\s*)?""(?<key>(?:[^""\\]|\\.)*)""")]
    private static partial Regex LookupCall();
}
