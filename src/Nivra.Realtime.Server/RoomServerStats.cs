namespace Nivra.Realtime.Server;

/// <summary>
/// Live counters of a room server: open connections, messages received and sent since start, seconds the
/// logic thread has been busy since start, and the input waiting for it now.
/// </summary>
public readonly record struct RoomServerStats(int Connections, long MessagesIn, long MessagesOut, double LogicBusySeconds, int InboxDepth);
