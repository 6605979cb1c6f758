using Nivra.Engine.Raylib;

namespace Nivra.Window.Tests;

/// <summary>
/// A test that needs the window. Without a display it is reported skipped, with the reason, unless
/// NIVRA_REQUIRE_DISPLAY=1 (set by CI): there it runs and a missing display fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools) => Skip = Display.SkipReason(tools);
}

/// <summary>A table of cases that needs the window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = Display.SkipReason(tools);
}

/// <summary>
/// Marks a test class whose tests need no display (plain [Fact] and [Theory]); every other test in
/// this project must be a window test, so that without a display it is skipped rather than failed.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsWithoutDisplayAttribute : Attribute;

public static class Display
{
    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? SkipReason(string[] tools)
    {
        if (Environment.GetEnvironmentVariable("NIVRA_REQUIRE_DISPLAY") == "1")
            return null;
        if (!WindowHost.HasDisplay())
            return "no DISPLAY: run the tests under xvfb-run to include the window";
        if (tools.FirstOrDefault(tool => !OnPath(tool)) is { } missing)
            return $"{missing} is not installed (Debian: apt-get install {missing})";
        return null;
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
