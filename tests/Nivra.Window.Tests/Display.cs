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
    /// <summary>
    /// For tests still marked [Fact]: true with a display; without one the test fails and says how
    /// to mark it, since returning early would report a window test as passed.
    /// </summary>
    public static bool Available(Xunit.Abstractions.ITestOutputHelper output)
    {
        Assert.True(WindowHost.HasDisplay(), "no DISPLAY: mark this test [WindowFact] so that it is reported skipped here");
        return true;
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
