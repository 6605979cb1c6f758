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
    private volatile Rooms.Session? _relaySession;

    public int Id { get; } = id;

    /// <summary>The remote end point, for log lines.</summary>
    public string Remote { get; } = remote;

    public TransportKind Kind { get; } = kind;

    /// <summary>The player behind this connection while he is in a room: his relayed messages skip the logic thread.</summary>
    internal Rooms.Session? RelaySession
    {
        get => _relaySession;
        set => _relaySession = value;
    }

    public abstract void Send(byte[] payload, bool reliable);

    /// <summary>True once Close ran: nothing more it sent is applied, nothing more is sent to it.</summary>
    public abstract bool IsClosing { get; }

    /// <summary>Bytes sent to this connection that have not left yet (an estimate over UDP); paces replays.</summary>
    public abstract int QueuedBytes { get; }

    /// <summary>Pushes out what Send queued during a logic batch; safe from any thread.</summary>
    public virtual void Flush()
    {
    }

    /// <summary>Tells the client why (a disconnect notice), then closes.</summary>
    public abstract void Close(DisconnectCause cause, string reason);

    /// <summary>
    /// The last guard on what leaves: a payload above the limit every client reads would end the client's
    /// connection, so it is dropped and logged (the logic bounds what it builds well below this).
    /// </summary>
    internal static bool Fits(IServerInbox inbox, ServerConnection connection, byte[] payload)
    {
        if (payload.Length <= inbox.MaxMessageBytes)
            return true;
        inbox.Log(RealtimeLogLevel.Error, $"dropped a message {payload[0]} of {payload.Length} bytes for {connection}: above the {inbox.MaxMessageBytes}-byte limit");
        return false;
    }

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
