namespace Nivra.EndToEnd.Tests;

/// <summary>The command blocks docs/deploy.md marks for the three-host test ("&lt;!-- three-hosts: NAME --&gt;" before a fenced block).</summary>
internal static class DeployDoc
{
    public static string Path { get; } = System.IO.Path.Combine(RepositoryRoot(), "docs", "deploy.md");

    /// <summary>The block's commands, one a line (a line ending in a backslash continues on the next).</summary>
    public static List<string> Commands(string block)
    {
        var lines = File.ReadAllLines(Path);
        int marker = Array.FindIndex(lines, l => l.Trim() == $"<!-- three-hosts: {block} -->");
        if (marker < 0 || marker + 1 >= lines.Length || !lines[marker + 1].StartsWith("```", StringComparison.Ordinal))
            throw new InvalidOperationException($"docs/deploy.md has no fenced block marked '{block}'");
        var commands = new List<string>();
        string pending = "";
        foreach (var line in lines.Skip(marker + 2).TakeWhile(l => !l.StartsWith("```", StringComparison.Ordinal)))
        {
            if (line.EndsWith('\\'))
            {
                pending += line[..^1];
                continue;
            }
            commands.Add(pending + line);
            pending = "";
        }
        return commands;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Nivra.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException("the repository's root is not above the test's folder");
    }
}
