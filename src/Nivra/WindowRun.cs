using System.Runtime.InteropServices;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;
using Nivra.Engine.Storage;
using Nivra.Engine.Raylib;

namespace Nivra;

/// <summary>
/// Runs the game in its window at the engine's target frame rate. With --screenshot FILE it
/// renders --frames frames (30 when not given), writes FILE and exits; with --frames or --seconds
/// alone it exits after them. Quitting the game or closing the window stops the services and saves
/// the settings.
/// </summary>
public static class WindowRun
{
    public const int DefaultScreenshotFrames = 30;

    public static int Run(LaunchOptions options, GameServiceHost services)
    {
        using var session = ProfileSession.Open(options.Profile);
        var runtime = new Runtime();
        int frames = options.Frames ?? (options.Screenshot is not null ? DefaultScreenshotFrames : 0);
        var host = new WindowHost(new WindowOptions
        {
            ScreenshotPath = options.Screenshot,
            Frames = frames,
            ScreenshotFolder = session.Paths.Folder,
        }, runtime);
        var app = GameSetup.Install(runtime, session, new DesktopLinkOpener(), services);
        app.QuitRequested += host.RequestClose;

        string? problem = null;
        host.Opened += h =>
        {
            var scene = options.Scene ?? NivraGame.StartupScene;
            if (!runtime.Scenes.IsRegistered(scene))
            {
                problem = $"no scene named '{scene}' is registered";
                h.RequestClose();
                return;
            }
            runtime.Scenes.LoadScene(scene);
        };
        if (options.Seconds is float seconds)
        {
            host.FrameEnded += (h, _) =>
            {
                if (runtime.Clock.TimeSinceStart >= seconds - 1e-6)
                    h.RequestClose();
            };
        }
        // Ctrl+C or a polite kill quits like the close button (the drift coins are sent first, briefly);
        // a second one closes at once. Either way the services stop and the settings are saved.
        int signals = 0;
        void OnStop()
        {
            if (Interlocked.Increment(ref signals) == 1)
                runtime.MainThread.Post(app.Quit);
            else
                host.RequestClose();
        }
        using var interrupt = OnSignal(PosixSignal.SIGINT, OnStop);
        using var terminate = OnSignal(PosixSignal.SIGTERM, OnStop);
        int code = host.Run();
        if (problem is not null)
        {
            Log.Error("app", problem);
            return LaunchOptions.UsageExitCode;
        }
        Log.Info("app", $"ran {runtime.Clock.FrameCount} frames in the window");
        return code;
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal, Action stop)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Log.Info("app", $"{signal} received: quitting");
                stop();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
