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

    /// <param name="checkPlayers">Both share a room key: the room server admits only players with the backend's room token and carries out paid kicks.</param>
    public static async Task<LoopbackServices> StartAsync(bool checkPlayers = false, double creditCoinsPerSecond = 1)
    {
        string? key = checkPlayers ? Nivra.Passes.RoomPasses.NewKey() : null;
        var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: creditCoinsPerSecond, roomKey: key);
        var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0, RoomKey = key is null ? null : Convert.FromBase64String(key) });
        return new LoopbackServices(backend, rooms);
    }

    public async ValueTask DisposeAsync()
    {
        await Rooms.DisposeAsync();
        await Backend.DisposeAsync();
    }
}
