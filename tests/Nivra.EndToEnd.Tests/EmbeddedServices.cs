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

    private EmbeddedServices(BackendServer backend, RoomServer rooms, string folder, double creditCoinsPerSecond)
    {
        _creditCoinsPerSecond = creditCoinsPerSecond;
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
    /// hours of drifting at once, for purchases.
    /// </summary>
    public static async Task<EmbeddedServices> StartAsync(double creditCoinsPerSecond = 1)
    {
        var folder = Path.Combine(Path.GetTempPath(), "nivra-e2e-" + Guid.NewGuid().ToString("N"));
        var backend = await StartBackendAsync(folder, "http://127.0.0.1:0", creditCoinsPerSecond);
        var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        return new EmbeddedServices(backend, rooms, folder, creditCoinsPerSecond);
    }

    public async Task StopRoomsAsync()
    {
        if (Rooms is { } rooms)
            await rooms.DisposeAsync();
        Rooms = null;
    }

    public async Task StartRoomsAgainAsync() =>
        Rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = _tcpPort, UdpPort = _udpPort });

    public async Task StopBackendAsync()
    {
        if (Backend is { } backend)
            await backend.DisposeAsync();
        Backend = null;
    }

    public async Task StartBackendAgainAsync() =>
        Backend = await StartBackendAsync(Folder, BackendAddress.GetLeftPart(UriPartial.Authority), _creditCoinsPerSecond);

    private static Task<BackendServer> StartBackendAsync(string folder, string url, double creditCoinsPerSecond) => BackendServer.StartAsync(new BackendOptions
    {
        CreditCoinsPerSecond = creditCoinsPerSecond,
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
