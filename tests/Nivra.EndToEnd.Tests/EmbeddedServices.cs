using Nivra.Backend;
using Nivra.Platform;
using Nivra.Realtime.Server;

namespace Nivra.EndToEnd.Tests;

/// <summary>
/// The backend and the room server as the game embeds them, on loopback ports, over a fresh data
/// folder. Either can be stopped and started again on the same port and data, as an operator's
/// restart looks to the clients.
/// </summary>
internal sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly int _tcpPort;
    private readonly int _udpPort;

    private readonly double _creditCoinsPerSecond;
    private readonly string? _roomKey;

    private EmbeddedServices(BackendServer backend, RoomServer rooms, string folder, double creditCoinsPerSecond, string? roomKey)
    {
        _creditCoinsPerSecond = creditCoinsPerSecond;
        _roomKey = roomKey;
        Backend = backend;
        Rooms = rooms;
        Folder = folder;
        BackendAddress = backend.BaseAddress;
        _tcpPort = rooms.TcpPort;
        _udpPort = rooms.UdpPort;
    }

    public BackendServer? Backend { get; private set; }

    public RoomServer? Rooms { get; private set; }

    public Uri BackendAddress { get; }

    /// <summary>Holds the backend's data and every client's profile; deleted at the end.</summary>
    public string Folder { get; }

    public RoomServerAddress RoomAddress => new("127.0.0.1", _tcpPort, _udpPort);

    /// <summary>
    /// <paramref name="creditCoinsPerSecond"/> above the backend's 1 lets a test bank the coins of
    /// hours of drifting at once, for purchases. With <paramref name="checkPlayers"/> both share a
    /// room key, as the executable's do: the room server admits players with the backend's room
    /// token and carries out paid kicks.
    /// </summary>
    public static async Task<EmbeddedServices> StartAsync(double creditCoinsPerSecond = 1, bool checkPlayers = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "nivra-e2e-" + Guid.NewGuid().ToString("N"));
        string? key = checkPlayers ? Passes.RoomPasses.NewKey() : null;
        var backend = await StartBackendAsync(folder, "http://127.0.0.1:0", creditCoinsPerSecond, key);
        var rooms = await RoomServer.StartAsync(RoomOptions(0, 0, key));
        return new EmbeddedServices(backend, rooms, folder, creditCoinsPerSecond, key);
    }

    private static RoomServerOptions RoomOptions(int tcpPort, int udpPort, string? key) =>
        new() { TcpPort = tcpPort, UdpPort = udpPort, RoomKey = key is null ? null : Convert.FromBase64String(key) };

    public async Task StopRoomsAsync()
    {
        if (Rooms is { } rooms)
            await rooms.DisposeAsync();
        Rooms = null;
    }

    public async Task StartRoomsAgainAsync() =>
        Rooms = await RoomServer.StartAsync(RoomOptions(_tcpPort, _udpPort, _roomKey));

    public async Task StopBackendAsync()
    {
        if (Backend is { } backend)
            await backend.DisposeAsync();
        Backend = null;
    }

    public async Task StartBackendAgainAsync() =>
        Backend = await StartBackendAsync(Folder, BackendAddress.GetLeftPart(UriPartial.Authority), _creditCoinsPerSecond, _roomKey);

    private static Task<BackendServer> StartBackendAsync(string folder, string url, double creditCoinsPerSecond, string? roomKey) => BackendServer.StartAsync(new BackendOptions
    {
        CreditCoinsPerSecond = creditCoinsPerSecond,
        RoomKey = roomKey,
        DataDirectory = Path.Combine(folder, "backend"),
        Url = url,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    });

    public async ValueTask DisposeAsync()
    {
        await StopRoomsAsync();
        await StopBackendAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
