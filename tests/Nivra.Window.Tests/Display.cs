using Nivra.Engine.Raylib;

namespace Nivra.Window.Tests;

/// <summary>
/// A test that needs the window. Without a display it is reported skipped, with the reason, unless
/// NIVRA_REQUIRE_DISPLAY=1 (set by CI): there it runs and a missing display fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        if (Environment.GetEnvironmentVariable("NIVRA_REQUIRE_DISPLAY") == "1")
            return;
        if (!WindowHost.HasDisplay())
            Skip = "no DISPLAY: run the tests under xvfb-run to include the window";
        else if (tools.FirstOrDefault(tool => !Display.OnPath(tool)) is { } missing)
            Skip = $"{missing} is not installed (Debian: apt-get install {missing})";
    }
}

public static class Display
{
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
