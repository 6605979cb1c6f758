using Nivra.Realtime.Server;

namespace Nivra.Bench.Realtime;

/// <summary>
/// What one generator process measured: players still in their rooms, chat calls received, CPU seconds
/// it used, its thread count, state latency (owner's send to arrival at another client) and its
/// workers' round times (how late the generator itself ran).
/// </summary>
public sealed record GeneratorResult(int Held, long Calls, double CpuSeconds, int Threads, LatencyHistogram Latency, LatencyHistogram Rounds);
