using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Transport;

/// <summary>
/// What a transport reports from its I/O thread; the client drains these on the main thread.
/// <see cref="ReceivedAt"/> is the process's monotonic clock in seconds when the bytes arrived.
/// </summary>
public readonly record struct TransportEvent(TransportEventKind Kind, IMessage? Message = null,
    DisconnectCause Cause = DisconnectCause.None, string Detail = "")
{
    public double ReceivedAt { get; init; } = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
