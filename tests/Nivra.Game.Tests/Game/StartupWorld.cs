using System.Net;
using System.Net.Sockets;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.UI;
using Nivra.Services.Localization;
using Nivra.Engine.Platform;

namespace Nivra.Game.Tests.Game;

/// <summary>
/// A headless world with the game registered against a real backend on loopback (or an address
/// where nothing listens), and a journal of the scenes it loaded.
/// </summary>
internal sealed class StartupWorld : IAsyncDisposable
{
    public const string ApplicationId = "org.nivra.test";

    private readonly LoopbackBackend? _backend;

    private StartupWorld(LoopbackBackend? backend, Uri backendAddress, LocalizationOptions? language)
    {
        _backend = backend;
        Host = new HeadlessHost();
        Host.Runtime.AddSystem(new InputSystem(Input));
        Host.Runtime.AddSystem(new UiSystem());
        Services = GameServices.Create(Host.Runtime, backendAddress, new GameOptions
        {
            ApplicationId = ApplicationId,
            StoreLink = "https://store.test/app?id={0}",
            VersionCode = 19,
        }, language);
        NivraGame.Register(Host.Runtime, Services);
        Host.Runtime.Scenes.SceneLoaded += (scene, _) => Loaded.Add(scene.Name);
        var app = Host.Runtime.AddSystem(new ApplicationSystem(new RecordingOpener(OpenedLinks)));
        app.QuitRequested += () => QuitRequests++;
    }

    public List<string> OpenedLinks { get; } = new();

    public int QuitRequests { get; private set; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public GameServices Services { get; }

    public List<string> Loaded { get; } = new();

    /// <summary>Starts a backend whose "version_code" is <paramref name="remoteVersionCode"/>; null for none reachable.</summary>
    public static async Task<StartupWorld> StartAsync(long? remoteVersionCode, LocalizationOptions? language = null)
    {
        if (remoteVersionCode is not { } version)
            return new StartupWorld(null, new Uri($"http://127.0.0.1:{ClosedPort()}/"), language);
        var backend = await LoopbackBackend.StartAsync(version);
        return new StartupWorld(backend, backend.BaseAddress, language);
    }

    /// <summary>Loads the start-up scene and steps until the gate has decided (world requested or dialog open).</summary>
    public async Task<bool> RunGateAsync()
    {
        Host.Runtime.Scenes.LoadScene(NivraGame.StartupScene);
        Host.Step();
        var dialog = GameObject.FindObjectOfType<UpdateDialog>(includeInactive: true)!;
        return await Host.StepUntilAsync(() => Loaded.Contains(NivraGame.WorldScene) || dialog.IsOpen, TimeSpan.FromSeconds(20));
    }

    public void Click(Component element) => Host.Click(Input, element);

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (_backend is not null)
            await _backend.DisposeAsync();
    }

    /// <summary>Records the links the game asked to open instead of starting a browser.</summary>
    private sealed class RecordingOpener(List<string> opened) : ILinkOpener
    {
        public bool Open(Uri link)
        {
            opened.Add(link.AbsoluteUri);
            return true;
        }
    }

    // A loopback port that was free a moment ago: connections to it are refused.
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
