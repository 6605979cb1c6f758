using Nivra.Realtime.Server;

namespace Nivra.Bench.Realtime;

/// <summary>The server's cumulative latency histograms at one stats line; subtract two to get a window.</summary>
public sealed record ServerTraceSnapshot(LatencyHistogram Inbound, LatencyHistogram Queued, LatencyHistogram Outbound)
{
    public ServerTraceSnapshot Since(ServerTraceSnapshot earlier) =>
        new(Inbound.Since(earlier.Inbound), Queued.Since(earlier.Queued), Outbound.Since(earlier.Outbound));
}
