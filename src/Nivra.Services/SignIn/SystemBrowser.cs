using System.Diagnostics;

namespace Nivra.Services.SignIn;

/// <summary>The desktop's default browser: xdg-open on Linux, open on macOS, the shell on Windows.</summary>
public sealed class SystemBrowser : IBrowserLauncher
{
    public bool Open(Uri address)
    {
        // Our own https or loopback address only, as one argument: never a shell line.
        if (address.Scheme is not ("https" or "http"))
            return false;
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address.AbsoluteUri } };
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
