using Nivra.Bots;
using Nivra.Engine.Storage;
using Nivra.Multiplayer;
using Nivra.Platform;

namespace Nivra.EndToEnd.Tests;

/// <summary>A whole headless game client on the embedded services, with its profile in the test's folder.</summary>
internal sealed class GameClient : IDisposable
{
    private readonly HeadlessGameClient _client;

    /// <param name="rooms">The room servers it plays on; the services' own when null.</param>
    public GameClient(EmbeddedServices services, string name, RoomServerAddress? rooms = null)
        : this(Path.Combine(services.Folder, "profiles"), name, (services.BackendAddress, rooms ?? services.RoomAddress))
    {
    }

    /// <summary>A client of services elsewhere (a deployment's hosts), with its profile under <paramref name="profiles"/>.</summary>
    public GameClient(string profiles, string name, (Uri Backend, RoomServerAddress Rooms) services)
    {
        Name = name;
        _client = new HeadlessGameClient(ProfilePaths.For(name, profiles), services.Backend, services.Rooms);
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
