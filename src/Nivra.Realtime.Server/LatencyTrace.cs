namespace Nivra.Realtime.Server;

/// <summary>
/// Where a state message's time goes inside the room server, kept only when an operator asks for it
/// (<see cref="RoomServerOptions.TraceLatency"/>). Times are on the machine's monotonic clock, which
/// every process of the machine shares, so the owner's send time compares with the server's.
/// </summary>
public sealed class LatencyTrace
{
    /// <summary>Object state: the owner's send time to its arrival on the server's receive thread.</summary>
    public LatencyHistogram Inbound { get; } = new();

    /// <summary>Object state: waiting in the input queue until the logic thread handles it.</summary>
    public LatencyHistogram Queued { get; } = new();

    /// <summary>TCP, any message: the first copy queued for a connection until its write to the socket returned.</summary>
    public LatencyHistogram Outbound { get; } = new();
}
