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
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The system's protocol handler, not a command shell; only checked schemes get here.
            start = new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(link.AbsoluteUri);
        }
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
}
