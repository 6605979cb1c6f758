using Nivra.Backend;
using Nivra.Platform;
using Nivra.Realtime.Server;

namespace Nivra.EndToEnd.Tests;

/// <summary>The backend and the room server as the game embeds them, on loopback ports, over a fresh data folder.</summary>
internal sealed class EmbeddedServices : IAsyncDisposable
{
    private EmbeddedServices(BackendServer backend, RoomServer rooms, string folder)
    {
        Backend = backend;
        Rooms = rooms;
        Folder = folder;
    }

    public BackendServer Backend { get; }

    public RoomServer Rooms { get; }

    /// <summary>Holds the backend's data and every client's profile; deleted at the end.</summary>
    public string Folder { get; }

    public RoomServerAddress RoomAddress => new("127.0.0.1", Rooms.TcpPort, Rooms.UdpPort);

    public static async Task<EmbeddedServices> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "nivra-e2e-" + Guid.NewGuid().ToString("N"));
        var backend = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = Path.Combine(folder, "backend"),
            Url = "http://127.0.0.1:0",
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        return new EmbeddedServices(backend, rooms, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Rooms.DisposeAsync();
        await Backend.DisposeAsync();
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
