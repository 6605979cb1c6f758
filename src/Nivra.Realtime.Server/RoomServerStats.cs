namespace Nivra.Realtime.Server;

/// <summary>Live counters of a room server: open connections and messages received and sent since start.</summary>
public readonly record struct RoomServerStats(int Connections, long MessagesIn, long MessagesOut);
