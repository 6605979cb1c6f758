using System.Diagnostics;
using Nivra.Engine.Raylib;

namespace Nivra.Window.Tests;

/// <summary>
/// Runs the real executable in its window on the demo scene and reads the screenshot it writes.
/// Needs a display (CI runs the tests under xvfb-run); without one the test is reported skipped.
/// </summary>
public sealed class DemoScreenshotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nivra-window-" + Guid.NewGuid().ToString("N"));

    public DemoScreenshotTests()
    {
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public async Task Executable_DemoScreenshot_ShowsSceneObjectsPanelAndText()
    {
        string shot = Path.Combine(_folder, "demo.png");

        var (code, log) = await RunGameAsync("--scene", "demo", "--screenshot", shot, "--frames", "20", "--profile", "window-test");

        Assert.True(code == 0, $"the game exited with {code}:\n{log}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{log}");
        using var image = ScreenshotImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours(step: 16) >= 12, $"only {image.DistinctColours(16)} distinct colours: the frame looks blank");
        // The sky (the camera's clear colour, the fog colour) at the top-left corner.
        Assert.True(image.Near(8, 8, 158, 189, 219, tolerance: 30), "no sky at the top-left");
        // The red box on the left, the blue sphere in the middle.
        Assert.True(image.CountNear(300, 300, 440, 440, 216, 80, 70, tolerance: 60) > 500, "the red box is missing");
        Assert.True(image.CountNear(470, 330, 580, 430, 60, 120, 230, tolerance: 70) > 500, "the blue sphere is missing");
        // The dark panel at the top-right, with light title text and yellow Arabic text on it.
        Assert.True(image.CountNear(840, 30, 1250, 380, 31, 33, 41, tolerance: 20) > 40_000, "the UI panel is missing");
        Assert.True(image.CountNear(850, 40, 1150, 70, 255, 255, 255, tolerance: 40) > 150, "the title text is missing");
        Assert.True(image.CountNear(1050, 280, 1240, 320, 255, 219, 115, tolerance: 50) > 150, "the Arabic text is missing");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<(int Code, string Log)> RunGameAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Nivra.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Keep the test's profile out of the user's data folder.
        start.Environment["XDG_DATA_HOME"] = _folder;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the game did not exit within two minutes\n" + await stdout);
        }
        return (process.ExitCode, await stdout + await stderr);
    }
}
