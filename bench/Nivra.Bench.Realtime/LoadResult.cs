namespace Nivra.Bench.Realtime;

/// <summary>The figures of one load run over one transport.</summary>
public sealed record LoadResult(string Transport, int Players, int PlayersHeld, int Rooms, double Seconds,
    double MessagesInPerSecond, double MessagesOutPerSecond, double MedianLatencyMs, double P99LatencyMs,
    long LatencySamples, double ServerCpuPercent, double ServerMemoryMb, long CallsDelivered,
    double GeneratorCpuPercent, double LogicBusyPercent, int MaxInboxDepth);
