using System.ComponentModel;
using System.Diagnostics;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Platform;

/// <summary>
/// Opens links with the desktop's own opener (xdg-open on Linux, open on macOS). The link is one
/// separate argument of that program and no shell ever sees it, so its characters cannot become
/// commands or options.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public bool Open(Uri link)
    {
        var start = StartInfoFor(link);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            Log.Warning("app", $"could not open the {link.Scheme} link to '{LinkPolicy.Describe(link)}' with {start.FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The program and arguments that open <paramref name="link"/> on this system.</summary>
    public static ProcessStartInfo StartInfoFor(Uri link)
    {
        if (OperatingSystem.IsWindows())
        {
            // The system's protocol handler, not a command shell; only checked schemes get here.
            return new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link.AbsoluteUri);
        return start;
    }
}
