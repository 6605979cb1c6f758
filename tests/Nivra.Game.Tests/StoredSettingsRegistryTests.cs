using System.Text.RegularExpressions;

namespace Nivra.Game.Tests;

/// <summary>
/// Every stored-settings key goes through the key table, so its type and default are written once:
/// a raw store call elsewhere could read a key with another default or type than the table's.
/// </summary>
public sealed partial class ArchitectureTests
{
    // The one file allowed to talk to the store directly.
    private const string Registry = "StoredSetting.cs";

    [Fact]
    public void GameCode_OutsideTheRegistry_MakesNoRawStoredSettingsCall()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Nivra.Game");
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (Path.GetRelativePath(game, file) == Registry || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = LineComment().Replace(lines[i], "");
                if (RawStoreCall().Match(code) is { Success: true } call)
                    offences.Add($"{Path.GetRelativePath(game, file)}:{i + 1} calls {call.Value}");
            }
        }
        Assert.True(offences.Count == 0, "add the key to StoredSettingKeys and use its entry instead:\n" + string.Join("\n", offences));
    }

    // `using static` of the store would hide the calls from the pattern below, so it counts as one.
    [GeneratedRegex(@"\bSettings\.(GetInt|SetInt|GetFloat|SetFloat|GetString|SetString|HasKey|DeleteKey)\b|using\s+static\s+[\w.]*\bSettings\s*;")]
    private static partial Regex RawStoreCall();
}
