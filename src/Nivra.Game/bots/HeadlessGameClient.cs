using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Platform;
using Nivra.Engine.Resources;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Platform;
using Nivra.Services.Advertising;

namespace Nivra.Bots;

/// <summary>
/// One whole game with no window: its own profile (so its own device and guest account), its own
/// world and connections, starting at the start-up scene. Bots, the end-to-end tests and the bot
/// bench each run several in one process, stepping them in turn. Adverts are off: nobody would
/// close them.
/// </summary>
public sealed class HeadlessGameClient : IDisposable
{
    private readonly ProfileSession _session;

    public HeadlessGameClient(ProfilePaths profile, Uri backend, RoomServerAddress rooms, float frameTime = 1f / 30f, IReadOnlyList<Uri>? backendFallbacks = null)
    {
        Name = profile.Name;
        _session = ProfileSession.Open(profile);
        Host = new HeadlessHost(frameTime);
        var runtime = Host.Runtime;
        _session.Install(runtime);
        runtime.AddSystem(new ApplicationSystem(new HeadlessLinkOpener()));
        runtime.AddSystem(new ResourceRegistry());
        runtime.AddSystem(new InputSystem(Input));
        runtime.AddSystem(new UiSystem());
        runtime.AddSystem(new PhysicsSystem());
        var adverts = new AdvertisingOptions { Enabled = false };
        NivraGame.Register(runtime, GameServices.Create(runtime, backend, advertising: adverts, roomServer: rooms, backendFallbacks: backendFallbacks));
        runtime.Scenes.LoadScene(NivraGame.StartupScene);
    }

    public string Name { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public BotPlayer? Bot { get; private set; }

    /// <summary>Makes this client a bot named <paramref name="botName"/> that plays for <paramref name="seconds"/> of wall time.</summary>
    public BotPlayer StartBot(string botName, float seconds) => Bot = In(() =>
    {
        var bot = new GameObject("Bot " + botName).AddComponent<BotPlayer>();
        bot.BotName = botName;
        bot.PlaySeconds = seconds;
        return bot;
    });

    /// <summary>Runs <paramref name="action"/> with this client's world current (static lookups, object creation).</summary>
    public T In<T>(Func<T> action) => Host.In(action);

    public void In(Action action) => Host.In(action);

    public void Step()
    {
        Host.Runtime.MakeCurrent();
        Host.Step();
    }

    /// <summary>
    /// Steps every client one frame, spread over the cores: worlds share nothing they write, and
    /// each is stepped by one thread at a time, with itself current on that thread only.
    /// </summary>
    public static void StepAll(IReadOnlyList<HeadlessGameClient> clients) =>
        Parallel.For(0, clients.Count, i =>
        {
            var host = clients[i].Host;
            host.Runtime.RunOnThisThread(() => host.Step());
        });

    public void Dispose()
    {
        Host.Runtime.MakeCurrent();
        Host.Dispose();
        _session.Dispose();
    }
}
