using Nivra.Platform;
using Nivra.Realtime.Server;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>A real backend and a real room server on loopback, as the executable embeds them; stopped at the end.</summary>
internal sealed class LoopbackServices : IAsyncDisposable
{
    private LoopbackServices(LoopbackBackend backend, RoomServer rooms)
    {
        Backend = backend;
        Rooms = rooms;
    }

    public LoopbackBackend Backend { get; }

    public RoomServer Rooms { get; }

    public RoomServerAddress RoomAddress => new("127.0.0.1", Rooms.TcpPort, Rooms.UdpPort);

    public static async Task<LoopbackServices> StartAsync()
    {
        var backend = await LoopbackBackend.StartAsync();
        var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        return new LoopbackServices(backend, rooms);
    }

    public async ValueTask DisposeAsync()
    {
        await Rooms.DisposeAsync();
        await Backend.DisposeAsync();
    }
}
