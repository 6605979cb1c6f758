using System.Diagnostics;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Server.Transport;

/// <summary>
/// One client connection as the server's logic sees it. Send and Close are safe from any thread;
/// the transport reports the close to the logic exactly once.
/// </summary>
public abstract class ServerConnection(int id, string remote, TransportKind kind)
{
    private long _windowStart = Stopwatch.GetTimestamp();
    private int _windowCount;

    public int Id { get; } = id;

    /// <summary>The remote end point, for log lines.</summary>
    public string Remote { get; } = remote;

    public TransportKind Kind { get; } = kind;

    public abstract void Send(byte[] payload, bool reliable);

    /// <summary>Pushes out what Send queued during a logic batch; safe from any thread.</summary>
    public virtual void Flush()
    {
    }

    /// <summary>Tells the client why (a disconnect notice), then closes.</summary>
    public abstract void Close(DisconnectCause cause, string reason);

    /// <summary>With tracing on: how long an object state took from its owner's send to here.</summary>
    internal static void TraceInbound(IServerInbox inbox, IMessage message, long receivedAt)
    {
        if (inbox.Trace is { } trace && message is ObjectStateMessage state)
            trace.Inbound.Add(receivedAt / (double)Stopwatch.Frequency - state.SentTime);
    }

    public override string ToString() => $"{Kind} connection {Id} ({Remote})";

    /// <summary>Counts one received message; false when the client went over the per-second limit. I/O thread of this connection only.</summary>
    internal bool CountMessage(int maxPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        if (now - _windowStart > Stopwatch.Frequency)
        {
            _windowStart = now;
            _windowCount = 0;
        }
        return ++_windowCount <= maxPerSecond;
    }
}
