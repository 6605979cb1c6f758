using Nivra.Engine.Raylib;
using Xunit.Abstractions;

namespace Nivra.Window.Tests;

/// <summary>
/// Whether a window test can run here. Without a display the test reports itself skipped and passes,
/// unless NIVRA_REQUIRE_DISPLAY=1 (set by CI), where a missing display is a failure.
/// </summary>
public static class Display
{
    public static bool Available(ITestOutputHelper output)
    {
        if (WindowHost.HasDisplay())
            return true;
        Assert.False(Environment.GetEnvironmentVariable("NIVRA_REQUIRE_DISPLAY") == "1",
            "NIVRA_REQUIRE_DISPLAY=1 but there is no DISPLAY: run the tests under xvfb-run");
        output.WriteLine("skipped: no DISPLAY; run the tests under xvfb-run to include the window");
        return false;
    }
}
