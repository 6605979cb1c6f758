namespace Nivra.Bench.Realtime;

/// <summary>The figures of one load run over one transport; latencies in milliseconds.</summary>
public sealed record LoadResult(string Transport, int Players, int PlayersHeld, int Rooms, double Seconds,
    double MessagesInPerSecond, double MessagesOutPerSecond, double MedianLatencyMs, double P99LatencyMs,
    long LatencySamples, double ServerCpuPercent, double ServerMemoryMb, long CallsDelivered,
    double GeneratorCpuPercent, double LogicBusyPercent, int MaxInboxDepth, string LoadAverage)
{
    /// <summary>Where the time goes: p50/p99 of each leg the server can see, the generator's round times, thread counts.</summary>
    public required LatencyBreakdown Breakdown { get; init; }
}

public sealed record LatencyBreakdown(double InboundP50, double InboundP99, double QueuedP50, double QueuedP99,
    double OutboundP50, double OutboundP99, double RoundP50, double RoundP99, double RoundMax,
    int ServerThreads, int GeneratorThreads, int GeneratorProcesses);
