using System.Diagnostics;
using Nivra.Backend;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Platform;
using Nivra.Engine.Raylib;
using Nivra.Engine.Resources;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Platform;
using Nivra.Realtime.Server;

namespace Nivra.Window.Tests;

/// <summary>
/// The whole game in a real window, on a backend and a room server of its own (loopback, port 0,
/// a temporary folder), run through a script of steps: each waits, frame after frame, for its
/// condition and then acts, by code or through the X server (xdotool) as a player would. The
/// first steps sign in as a guest and join a room, so a test starts in the world.
/// </summary>
internal sealed class GameWindow : IAsyncDisposable
{
    private const int StepTimeoutFrames = 30 * 60;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nivra-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string What, Func<bool> Ready, Action Act)> _steps = new();
    private BackendServer? _backend;
    private RoomServer? _rooms;
    private Process? _xdotool;
    private WindowHost? _host;
    private Bots.HeadlessGameClient? _companion;

    public string Title { get; } = "nivra-world-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>What went wrong, or null when every step ran.</summary>
    public string? Failure { get; private set; }

    public static async Task<GameWindow> StartAsync()
    {
        var window = new GameWindow();
        window._backend = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = Path.Combine(window._folder, "backend"),
            Url = "http://127.0.0.1:0",
            AdvertCountdownSeconds = 1,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        window._rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        return window;
    }

    /// <summary>
    /// A second player on the same services, headless, stepped after each of the window's frames; made
    /// when the steps reach it. <see cref="InCompanion{T}"/> reads and acts in its world.
    /// </summary>
    public GameWindow WithCompanion(string name) => Then("the companion " + name, () =>
    {
        var profile = ProfilePaths.For(name, Path.Combine(_folder, "profiles"));
        var rooms = new RoomServerAddress("127.0.0.1", _rooms!.TcpPort, _rooms.UdpPort);
        var window = Runtime.Current!;
        _companion = new Bots.HeadlessGameClient(profile, _backend!.BaseAddress, rooms);
        window.MakeCurrent();
    });

    public T InCompanion<T>(Func<T> action)
    {
        var window = Runtime.Current!;
        try
        {
            return _companion!.In(action);
        }
        finally
        {
            window.MakeCurrent();
        }
    }

    /// <summary>Waits for <paramref name="ready"/>, then does <paramref name="act"/>.</summary>
    public GameWindow Then(string what, Func<bool> ready, Action act)
    {
        _steps.Add((what, ready, act));
        return this;
    }

    public GameWindow Then(string what, Action act) => Then(what, () => true, act);

    /// <summary>Runs xdotool with <paramref name="arguments"/> on the window (as %1) and waits for it to finish.</summary>
    public GameWindow Xdotool(string what, string arguments)
    {
        Then(what, () => _xdotool is null, () => _xdotool = Process.Start("xdotool", $"search --sync --name {Title} {arguments}"));
        return Then(what + " (done)", () => _xdotool is { HasExited: true }, () =>
        {
            if (_xdotool!.ExitCode != 0)
                Failure = $"xdotool failed ({_xdotool.ExitCode}) at: {what}";
            _xdotool = null;
        });
    }

    /// <summary>Saves the window to <paramref name="name"/> in NIVRA_SHOTS, when that names a folder to keep pictures in.</summary>
    public GameWindow Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("NIVRA_SHOTS") is not { Length: > 0 } folder)
            return this;
        return Then("screenshot " + name, () => _host!.Renderer!.RequestScreenshot(Path.Combine(folder, name))).Wait(2);
    }

    /// <summary>Lets <paramref name="frames"/> frames pass.</summary>
    public GameWindow Wait(int frames)
    {
        long until = -1;
        return Then($"{frames} frames", () =>
        {
            long now = Runtime.Current!.Clock.FrameCount;
            if (until < 0)
                until = now + frames;
            return now >= until;
        }, () => { });
    }

    /// <summary>A check: fails the run with <paramref name="what"/> when <paramref name="holds"/> is false.</summary>
    public GameWindow Check(string what, Func<bool> holds) => Then(what, () =>
    {
        if (!holds())
            Failure ??= "failed: " + what;
    });

    /// <summary>The sign-in as a guest named <paramref name="name"/> and a random room, by code: the tests start in the world.</summary>
    public GameWindow IntoTheWorld(string name = "Tester")
    {
        PlayFab.SignInMethod? method = null;
        Then("the sign-in panel", () => (method = GameObject.FindObjectOfType<PlayFab.SignInMethod>()) is { GuestBtn.IsActiveAndEnabled: true },
            () => method!.GuestBtn.OnClick.Invoke());
        PlayFab.SetupUserName? naming = null;
        Then("the name panel", () => (naming = GameObject.FindObjectOfType<PlayFab.SetupUserName>()) is { GameObject.ActiveInHierarchy: true }, () =>
        {
            naming!.InputUsername.Text = name;
            naming.saveUsernameBtn.OnClick.Invoke();
        });
        Main.MainMenu? menu = null;
        // The menu takes its buttons' listeners when it starts: a few frames after it shows.
        Then("the main menu", () => (menu = GameObject.FindObjectOfType<Main.MainMenu>()) is { RendomServerBtn.IsActiveAndEnabled: true, RendomServerBtn.Interactable: true }, () => { });
        Wait(10);
        Then("Play", () => menu!.RendomServerBtn.OnClick.Invoke());
        Then("the spawn", () => SkipAdvert() && GameManager.Instance is { carPlayer: not null, player: not null, MainGameUI.ActiveInHierarchy: true }, () =>
            GameObject.FindObjectOfType<FirstRunGuide>()?.Dismiss());
        return Wait(10);
    }

    // An advert before the join is closed as soon as its countdown lets it; true when none is left.
    private static bool SkipAdvert()
    {
        if (GameObject.FindObjectOfType<AdOverlay>() is not { IsShowing: true } overlay)
            return true;
        if (overlay.RemainingSeconds <= 0)
            overlay.Close();
        return false;
    }

    /// <summary>Opens the window, runs the steps and closes it; the frame rate is low so that input falls between frames.</summary>
    public void Run()
    {
        var profile = ProfilePaths.For("window", Path.Combine(_folder, "profiles"));
        using var session = ProfileSession.Open(profile);
        var runtime = new Runtime();
        var host = _host = new WindowHost(new WindowOptions { Mute = true, Title = Title }, runtime);
        session.Install(runtime);
        runtime.AddSystem(new ApplicationSystem(new HeadlessLinkOpener()));
        runtime.AddSystem(new ResourceRegistry());
        runtime.AddSystem(new InputSystem(new ScriptedInput()));
        runtime.AddSystem(new UiSystem());
        runtime.AddSystem(new PhysicsSystem());
        var rooms = new RoomServerAddress("127.0.0.1", _rooms!.TcpPort, _rooms.UdpPort);
        NivraGame.Register(runtime, GameServices.Create(runtime, _backend!.BaseAddress, roomServer: rooms));
        host.Opened += _ => runtime.Scenes.LoadScene(NivraGame.StartupScene);
        int step = 0;
        long waitingSince = 0;
        host.FrameEnded += (h, frame) =>
        {
            if (_companion is not null)
            {
                _companion.Step();
                runtime.MakeCurrent();
            }
            if (Failure is null && step < _steps.Count)
            {
                var (what, ready, act) = _steps[step];
                if (ready())
                {
                    act();
                    step++;
                    waitingSince = frame;
                }
                else if (frame - waitingSince > StepTimeoutFrames)
                    Failure = "timed out waiting for: " + what + $" (gm {GameManager.Instance is not null} car {GameManager.Instance?.carPlayer is not null} player {GameManager.Instance?.player is not null} hud {GameManager.Instance?.MainGameUI?.ActiveInHierarchy} ad {GameObject.FindObjectOfType<AdOverlay>()?.IsShowing})";
            }
            if (Failure is not null || step == _steps.Count)
                h.RequestClose();
        };
        host.Run();
    }

    public async ValueTask DisposeAsync()
    {
        _companion?.Dispose();
        if (_xdotool is { HasExited: false })
            _xdotool.Kill();
        if (_rooms is not null)
            await _rooms.DisposeAsync();
        if (_backend is not null)
            await _backend.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
