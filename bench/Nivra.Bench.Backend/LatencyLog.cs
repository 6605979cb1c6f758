namespace Nivra.Bench.Backend;

/// <summary>Latencies of one operation from one simulated player, in microseconds; merged at the end.</summary>
public sealed class LatencyLog
{
    public List<long> Micros { get; } = new();
    public int Errors { get; set; }
    public int Refusals { get; set; }

    public static (double P50, double P99) Percentiles(List<long> all)
    {
        if (all.Count == 0)
        {
            return (0, 0);
        }
        all.Sort();
        return (all[(int)(all.Count * 0.50)] / 1000.0, all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))] / 1000.0);
    }
}
