/*
 * Gives a test one headless client whose world it reads or changes through In and advances a frame
 * at a time with Step. Nothing here steps the client by itself, so a wait has to keep stepping it.
 */
using Nivra.Bots;
using Nivra.Engine.Storage;
using Nivra.Multiplayer;

namespace Nivra.EndToEnd.Tests;

/// <summary>A whole headless game client on the embedded services, with its profile in the test's folder.</summary>
internal sealed class GameClient : IDisposable
{
    private readonly HeadlessGameClient _client;

    public GameClient(EmbeddedServices services, string name)
    {
        Name = name;
        var profile = ProfilePaths.For(name, Path.Combine(services.Folder, "profiles"));
        _client = new HeadlessGameClient(profile, services.BackendAddress, services.RoomAddress);
    }

    public string Name { get; }

    public Engine.Hosting.HeadlessHost Host => _client.Host;

    /// <summary>
    /// Looked up inside In on each access, since Instance is static and several clients share the
    /// process.
    /// </summary>
    public MultiplayerBridge Bridge => In(() => MultiplayerBridge.Instance!);

    public BotPlayer StartBot(float seconds) => _client.StartBot(Name, seconds);

    public BotPlayer? Bot => _client.Bot;

    public T In<T>(Func<T> action) => _client.In(action);

    public void In(Action action) => _client.In(action);

    public void Step() => _client.Step();

    public void Dispose() => _client.Dispose();
}
