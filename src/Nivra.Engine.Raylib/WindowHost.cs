using System.Diagnostics;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;
using Nivra.Engine.Raylib.Audio;
using Nivra.Engine.Raylib.Input;
using Nivra.Engine.Raylib.Ui;
using Nivra.Engine.UI;
using Raylib_cs;

namespace Nivra.Engine.Raylib;

/// <summary>
/// Runs a runtime in a native window: each frame it reads the real input, runs
/// <see cref="Runtime.Frame"/> with the measured frame time, and draws (in the runtime's Render
/// phase) the cameras' views and the overlays. F11 toggles fullscreen, F12 saves a screenshot, F3
/// shows the frame rate. Closing the window shuts the runtime down. Main thread only.
/// </summary>
public sealed class WindowHost
{
    public const string LogChannel = "window";

    /// <summary>Exit code of <see cref="Run"/> when no window could be opened.</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>Exit code of <see cref="Run"/> when the screenshot that was asked for could not be written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    private const int OpenAttempts = 3;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(0.5);

    private readonly WindowOptions _options;
    /// <summary>Longest the window waits for the game to finish quitting after its close button.</summary>
    private static readonly TimeSpan CloseBackstop = TimeSpan.FromSeconds(10);

    private volatile bool _closeRequested;
    private long? _closeAskedAt;
    private bool _focused = true;

    public WindowHost(WindowOptions options, Runtime? runtime = null)
    {
        _options = options;
        Runtime = runtime ?? new Runtime();
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    /// <summary>Set while the window is open.</summary>
    public WindowRenderSystem? Renderer { get; private set; }

    /// <summary>Called once after the window and its systems exist, before the first frame (build scenes here).</summary>
    public event Action<WindowHost>? Opened;

    /// <summary>Called after every frame, with the number of frames run so far.</summary>
    public event Action<WindowHost, long>? FrameEnded;

    /// <summary>Ends the loop after the current frame; the runtime then shuts down as on a window close. Any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Opens the window, runs until it is closed (or the frame count is reached) and returns an exit code.</summary>
    public int Run()
    {
        if (!Open())
            return NoWindowExitCode;
        Runtime.AddSystem(new AudioPlayer(enabled: !_options.Mute));
        Renderer = Runtime.AddSystem(new WindowRenderSystem());
        Renderer.AddLayer(new UiRenderer());
        int exitCode = 0;
        try
        {
            Opened?.Invoke(this);
            exitCode = Loop();
        }
        finally
        {
            Shutdown();
        }
        return exitCode;
    }

    /// <summary>False on a Linux machine with no display to open a window on (raylib crashes trying).</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private bool Open()
    {
        if (!HasDisplay())
        {
            Log.Error(LogChannel, "no display to open the window on (DISPLAY is not set): run under a desktop session or xvfb-run, or use --headless");
            return false;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vsync flag: the frame rate is the engine's target, kept by raylib's frame wait.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        for (int attempt = 1; ; attempt++)
        {
            Rl.InitWindow(_options.Width, _options.Height, _options.Title);
            if (Rl.IsWindowReady())
                break;
            if (attempt == OpenAttempts)
            {
                Log.Error(LogChannel, "could not open a window: no display or no OpenGL 3.3 driver (set DISPLAY, run under xvfb-run, or use --headless)");
                return false;
            }
            // A busy display (a virtual one shared by many programs) now and then refuses one connection and takes the next.
            Log.Warning(LogChannel, $"could not open a window (attempt {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(RetryDelay);
        }
        // Escape belongs to the game (menus, dialogs), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(320, 180);
        if (_options.Fullscreen)
            Rl.ToggleBorderlessWindowed();
        ApplyTargetFrameRate();

        var input = Runtime.GetSystem<InputSystem>();
        if (input is null)
            Runtime.AddSystem(new InputSystem(new RaylibInput()));
        else
            input.Source = new RaylibInput();
        if (Runtime.GetSystem<UiSystem>() is null)
            Runtime.AddSystem(new UiSystem());
        Log.Info(LogChannel, $"window open at {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}");
        return true;
    }

    private int Loop()
    {
        long frames = 0;
        int target = Runtime.Clock.TargetFrameRate;
        while (!_closeRequested && !(Rl.WindowShouldClose() && WindowCloseDone()))
        {
            bool paused = FollowFocus();
            if (_options.ScreenshotPath is { } path && _options.Frames > 0 && frames == _options.Frames - 1)
                Renderer!.RequestScreenshot(path);
            // Paused, game time stands still; the frame still runs so the window keeps drawing.
            Runtime.Frame(paused ? 0f : frames == 0 ? 1f / Math.Max(target, 30) : Rl.GetFrameTime());
            frames++;
            HandleWindowKeys();
            FrameEnded?.Invoke(this, frames);
            if (Runtime.Clock.TargetFrameRate != target && !paused)
            {
                target = Runtime.Clock.TargetFrameRate;
                ApplyTargetFrameRate();
            }
            if (_options.Frames > 0 && frames >= _options.Frames)
            {
                if (_options.ScreenshotPath is { } shot && Renderer!.LastScreenshot != shot)
                {
                    Log.Error(LogChannel, $"the screenshot '{shot}' was not written");
                    return ScreenshotFailedExitCode;
                }
                break;
            }
        }
        return 0;
    }

    /// <summary>
    /// Pauses the game when the window loses the focus (unless the game runs in the background) and
    /// resumes it when the focus comes back; true while paused. A paused window redraws ten times a second.
    /// </summary>
    private bool FollowFocus()
    {
        bool focused = Rl.IsWindowFocused();
        if (focused == _focused)
            return Runtime.IsApplicationPaused;
        _focused = focused;
        bool pause = !focused && Runtime.GetSystem<ApplicationSystem>() is not { RunInBackground: true };
        if (pause != Runtime.IsApplicationPaused)
        {
            Log.Info(LogChannel, pause ? "window lost the focus: game paused" : "window has the focus again: game resumed");
            Runtime.SetApplicationPaused(pause);
            if (pause)
                Rl.SetTargetFPS(10);
            else
                ApplyTargetFrameRate();
        }
        return Runtime.IsApplicationPaused;
    }

    /// <summary>The window's own keys, read from the frame's input like the game's keys (quick taps included).</summary>
    private void HandleWindowKeys()
    {
        if (Runtime.GetSystem<InputSystem>() is not { } input)
            return;
        if (input.GetKeyDown(Key.F11))
            Rl.ToggleBorderlessWindowed();
        if (input.GetKeyDown(Key.F3))
            Renderer!.ShowFrameRate = !Renderer.ShowFrameRate;
        if (input.GetKeyDown(Key.F12))
        {
            string folder = _options.ScreenshotFolder ?? Directory.GetCurrentDirectory();
            Renderer!.RequestScreenshot(Path.Combine(folder, $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png"));
        }
    }

    /// <summary>
    /// The window's close button asks the game to quit like its own quit button, so the game can
    /// finish up (a last save) first; true once it has, or after <see cref="CloseBackstop"/> at most.
    /// </summary>
    private bool WindowCloseDone()
    {
        if (Runtime.GetSystem<ApplicationSystem>() is not { } app)
            return true;
        if (_closeAskedAt is null)
        {
            _closeAskedAt = Stopwatch.GetTimestamp();
            app.Quit();
        }
        if (app.IsQuitRequested)
            return true;
        if (Stopwatch.GetElapsedTime(_closeAskedAt.Value) < CloseBackstop)
            return false;
        Log.Warning(LogChannel, $"the game did not finish quitting within {CloseBackstop.TotalSeconds:0} s of the window's close; closing it");
        return true;
    }

    private void ApplyTargetFrameRate()
    {
        int target = Runtime.Clock.TargetFrameRate;
        Rl.SetTargetFPS(target > 0 ? target : 0);
    }

    private void Shutdown()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            Runtime.Shutdown();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel, "shutdown failed", ex);
        }
        // The audio player and the renderer let go of their device resources in the runtime's shutdown.
        Renderer = null;
        (Runtime.GetSystem<InputSystem>()?.Source as IDisposable)?.Dispose();
        Rl.CloseWindow();
        Log.Info(LogChannel, $"window closed ({watch.ElapsedMilliseconds} ms to shut down)");
    }
}
