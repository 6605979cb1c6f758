using System.Diagnostics;
using System.Runtime.InteropServices;
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>
/// Runs the game with no window: frames of 1/TargetFrameRate seconds (1/60 until the game sets
/// one), kept in real time, because the services answer in real time: a run faster than that ends
/// before the game has heard from them. With --frames or --seconds (frame time summed) it exits after
/// them; otherwise it runs until the game quits, or Ctrl+C or a termination signal ends it cleanly.
/// </summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, GameServiceHost services)
    {
        using var session = ProfileSession.Open(options.Profile);
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var app = GameSetup.Install(runtime, session, new HeadlessLinkOpener(), services);

        var scene = options.Scene ?? NivraGame.StartupScene;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            Log.Error("app", $"no scene named '{scene}' is registered");
            return LaunchOptions.UsageExitCode;
        }
        runtime.Scenes.LoadScene(scene);

        // Signals arrive on another thread; the quit request is handed to the main thread.
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            runtime.MainThread.Post(app.Quit);
        };
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);

        var wall = Stopwatch.StartNew();
        double due = 0;
        // Frame time summed, not the game clock: a game that stops time must not run forever.
        double elapsed = 0;
        while (!app.IsQuitRequested && !Reached(options, host.FramesRun, elapsed))
        {
            host.FrameTime = 1f / (runtime.Clock.TargetFrameRate > 0 ? runtime.Clock.TargetFrameRate : 60);
            host.Step();
            elapsed += host.FrameTime;
            due = Pace(wall, due + host.FrameTime);
        }
        Log.Info("app", $"ran {host.FramesRun} frames, {runtime.Clock.TimeSinceStart:0.###} s of game time");
        return 0;
    }

    private static bool Reached(LaunchOptions options, long framesRun, double elapsed) =>
        (options.Frames is int frames && framesRun >= frames)
        || (options.Seconds is float seconds && elapsed >= seconds - 1e-6);

    /// <summary>Waits until the next frame is due in real time; a late frame is not made up later.</summary>
    private static double Pace(Stopwatch wall, double due)
    {
        double now = wall.Elapsed.TotalSeconds;
        if (due > now)
            Thread.Sleep(TimeSpan.FromSeconds(due - now));
        return Math.Max(due, now);
    }
}
