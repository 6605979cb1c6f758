namespace Nivra.Realtime.Server.Transport;

/// <summary>Where transports post what they receive; implemented by the server's logic loop.</summary>
internal interface IServerInbox
{
    int MaxMessageBytes { get; }

    int MaxMessagesPerSecond { get; }

    /// <summary>Null unless the operator asked for latency tracing.</summary>
    LatencyTrace? Trace { get; }

    void Post(ServerInput input);

    void CountIn();

    /// <summary>Logic thread: this connection has queued bytes to flush at the end of the batch.</summary>
    void MarkDirty(ServerConnection connection);

    void CountOut(int count);

    void Log(RealtimeLogLevel level, string line);
}
