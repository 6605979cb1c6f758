using Nivra.Bots;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Platform;
using Nivra.Engine.Resources;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Multiplayer;

namespace Nivra.EndToEnd.Tests;

/// <summary>
/// One whole game client on the headless host, as the executable composes it: its own profile
/// (so its own device and guest account), the start-up scene first, then the world.
/// </summary>
internal sealed class GameClient : IDisposable
{
    private readonly ProfileSession _session;

    public GameClient(EmbeddedServices services, string name)
    {
        Name = name;
        _session = ProfileSession.Open(ProfilePaths.For(name, Path.Combine(services.Folder, "profiles")));
        Host = new HeadlessHost();
        var runtime = Host.Runtime;
        _session.Install(runtime);
        runtime.AddSystem(new ApplicationSystem(new HeadlessLinkOpener()));
        runtime.AddSystem(new ResourceRegistry());
        runtime.AddSystem(new InputSystem(Input));
        runtime.AddSystem(new UiSystem());
        runtime.AddSystem(new PhysicsSystem());
        // No adverts, as for the executable's bots: nobody would close them.
        var adverts = new Services.Advertising.AdvertisingOptions { Enabled = false };
        NivraGame.Register(runtime, GameServices.Create(runtime, services.Backend.BaseAddress, advertising: adverts, roomServer: services.RoomAddress));
        runtime.Scenes.LoadScene(NivraGame.StartupScene);
    }

    public string Name { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public BotPlayer? Bot { get; private set; }

    public MultiplayerBridge Bridge => In(() => MultiplayerBridge.Instance!);

    /// <summary>Makes this client a bot that plays for <paramref name="seconds"/> of wall time.</summary>
    public BotPlayer StartBot(float seconds) => Bot = In(() =>
    {
        var bot = new GameObject("Bot " + Name).AddComponent<BotPlayer>();
        bot.BotName = Name;
        bot.PlaySeconds = seconds;
        return bot;
    });

    public T In<T>(Func<T> action)
    {
        Host.Runtime.MakeCurrent();
        return action();
    }

    public void In(Action action)
    {
        Host.Runtime.MakeCurrent();
        action();
    }

    public void Step()
    {
        Host.Runtime.MakeCurrent();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Runtime.MakeCurrent();
        Host.Dispose();
        _session.Dispose();
    }
}
