/*
 * Scans the game's C# sources as text and fails if code outside the adapters folder names a
 * concrete client class. It finds the sources by climbing from the test's output folder to the
 * solution file.
 */
using System.Text.RegularExpressions;

namespace Nivra.Game.Tests;

/// <summary>The game reaches its services through the platform interfaces; only the adapters name the concrete clients.</summary>
public sealed partial class ArchitectureTests
{
    private static readonly string[] ConcreteClients = ["BackendClient", "RealtimeClient", "RemoteConfigClient", "AdvertisingService"];

    [Fact]
    public void GameCode_OutsideTheAdapters_NeverNamesAConcreteClient()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Nivra.Game");
        // The trailing separator limits the match to this folder, not others whose names merely
        // begin with "adapters".
        var adapters = Path.Combine(game, "platform", "adapters") + Path.DirectorySeparatorChar;
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (file.StartsWith(adapters, StringComparison.Ordinal) || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // Comments may mention a client, so text from // on is dropped before matching.
                var code = LineComment().Replace(lines[i], "");
                // The word boundaries keep longer names apart: IBackendClient does not count as
                // BackendClient.
                foreach (var name in ConcreteClients.Where(n => Regex.IsMatch(code, $@"\b{n}\b")))
                    offences.Add($"{Path.GetRelativePath(game, file)}:{i + 1} names {name}");
            }
        }
        // Offences are gathered first, so one failure lists them all with file and line.
        Assert.True(offences.Count == 0, "use the interfaces of platform/ instead:\n" + string.Join("\n", offences));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nivra.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Nivra.sln) is not above the test's folder");
    }

    [GeneratedRegex("//.*$")]
    private static partial Regex LineComment();
}
