using System.ComponentModel;
using System.Diagnostics;

namespace Nivra.Engine.UI.Fonts;

/// <summary>
/// Finds the DejaVu Sans file: first through fontconfig (fc-match, run with an argument list,
/// never a shell), then in the usual font folders. The window loads the same file, so what the
/// layout measures is what the window draws.
/// </summary>
public static class FontLocator
{
    public const string FamilyName = "DejaVu Sans";
    public const string FileName = "DejaVuSans.ttf";

    /// <summary>The path of DejaVu Sans, or null when this machine has none.</summary>
    public static string? FindDejaVuSans()
    {
        var fromFontconfig = AskFontconfig();
        if (fromFontconfig is not null)
            return fromFontconfig;
        foreach (var folder in CandidateFolders())
        {
            var found = SearchFolder(folder);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static IEnumerable<string> CandidateFolders()
    {
        yield return "/usr/share/fonts/truetype/dejavu";
        yield return "/usr/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/local/share/fonts";
    }

    private static string? SearchFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
                return null;
            return Directory.EnumerateFiles(folder, FileName, SearchOption.AllDirectories).FirstOrDefault();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? AskFontconfig()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Family first, so a substitute font (fontconfig always answers something) is refused.
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{family}\n%{file}");
        start.ArgumentList.Add(FamilyName);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            var lines = output.Split('\n');
            if (lines.Length < 2 || !lines[0].Split(',').Any(f => f.Trim() == FamilyName))
                return null;
            var file = lines[1].Trim();
            return File.Exists(file) ? file : null;
        }
        catch (Exception ex) when (ex is Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
