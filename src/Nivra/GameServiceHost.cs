using Nivra.Engine.Logging;

namespace Nivra;

/// <summary>
/// This run's game services: the backend and the room server, each hosted here or shared with the
/// copy of the game that hosts them, and a watch over the shared ones.
/// </summary>
public sealed class GameServiceHost : IAsyncDisposable
{
    private readonly Func<string, string?> _env;

    private GameServiceHost(GameBackend backend, GameRooms rooms, Func<string, string?> env)
    {
        Backend = backend;
        Rooms = rooms;
        _env = env;
        Addresses = new ServiceAddresses(backend.Address, rooms.Address) { BackendFallbacks = backend.Fallbacks, RoomsFallbacks = rooms.Fallbacks };
        Watch = new ServiceWatch(Addresses, TryTakeOverAsync, IsHostedHere, rooms.AppId, rooms.AppVersion, () => EmbeddedRoomKey.WatchToken(backend.RoomKey));
        Watch.BackendAnswered += backend.HostAnswered;
    }

    public GameBackend Backend { get; }

    public GameRooms Rooms { get; }

    public ServiceAddresses Addresses { get; }

    /// <summary>Notices when the shared services go away and come back; not started until <see cref="ServiceWatch.Start"/>.</summary>
    public ServiceWatch Watch { get; }

    /// <exception cref="ServiceStartException">A service can neither be started nor shared.</exception>
    public static async Task<GameServiceHost> StartAsync(LaunchOptions options, Func<string, string?> env, RoomsAddress? embeddedRooms = null)
    {
        var backend = await GameBackend.StartAsync(new GameOptions().VersionCode, env, options.MoveBrokenDatabase);
        try
        {
            var rooms = GameRooms.Start(options.Rooms, env, embeddedRooms, backend.RoomKey, () => backend.KicksOn);
            Log.Info("app", $"services: backend {backend.Address} ({Role(backend.IsHosted, backend.IsSeparate)}), rooms {rooms.Address} ({Role(rooms.IsHosted, rooms.IsSeparate)})");
            return new GameServiceHost(backend, rooms, env);
        }
        catch
        {
            await backend.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Watch.DisposeAsync();
        await Rooms.DisposeAsync();
        await Backend.DisposeAsync();
    }

    private static string Role(bool hosted, bool separate) => hosted ? "hosted here" : separate ? "separate" : "shared with another copy";

    private bool IsHostedHere(ServiceKind kind) => kind == ServiceKind.Backend ? Backend.IsHosted : Rooms.IsHosted;

    /// <summary>The copy that hosted a service has quit: host it here, on the same ports, if they are free.</summary>
    private async Task<bool> TryTakeOverAsync(ServiceKind kind) =>
        kind == ServiceKind.Backend ? await Backend.TryTakeOverAsync(new GameOptions().VersionCode, _env) : Rooms.TryTakeOver();
}
