namespace Nivra.Realtime.Server;

/// <summary>Rooms and the players in them, counted on the logic loop that owns them.</summary>
public readonly record struct RoomCensus(int Rooms, int Players);

public sealed partial class RoomServer
{
    /// <summary>Counts this node's rooms and their players; safe from any thread.</summary>
    public Task<RoomCensus> CountRoomsAsync() => OnLoopAsync(() => new RoomCensus(_rooms.Count, PlayersInRooms()));
}
