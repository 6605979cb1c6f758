using System.Diagnostics;

namespace Nivra.Bench.Backend;

/// <summary>Latencies of one operation from one simulated player, in microseconds, with when each was sent; merged at the end.</summary>
public sealed class LatencyLog
{
    public List<long> Micros { get; } = new();

    /// <summary>Stopwatch timestamp of each request's (planned) start, for the timeline.</summary>
    public List<long> Starts { get; } = new();

    public int Errors { get; set; }
    public int Refusals { get; set; }

    public void Add(long startTimestamp, long micros)
    {
        Starts.Add(startTimestamp);
        Micros.Add(micros);
    }

    public static (double P50, double P99) Percentiles(List<long> all)
    {
        if (all.Count == 0)
        {
            return (0, 0);
        }
        all.Sort();
        return (all[(int)(all.Count * 0.50)] / 1000.0, all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))] / 1000.0);
    }

    /// <summary>Per window of <paramref name="window"/> from <paramref name="origin"/>: how many requests started, and the p99 and worst latency among them in ms.</summary>
    public static List<(int Count, double P99, double Max)> Timeline(IEnumerable<LatencyLog> logs, long origin, TimeSpan window)
    {
        var ticks = (long)(window.TotalSeconds * Stopwatch.Frequency);
        var buckets = new SortedDictionary<long, List<long>>();
        foreach (var log in logs)
        {
            for (var i = 0; i < log.Micros.Count; i++)
            {
                var bucket = Math.Max(0, log.Starts[i] - origin) / ticks;
                if (!buckets.TryGetValue(bucket, out var list))
                {
                    buckets[bucket] = list = new List<long>();
                }
                list.Add(log.Micros[i]);
            }
        }
        var count = buckets.Count == 0 ? 0 : (int)buckets.Keys.Last() + 1;
        var result = new List<(int, double, double)>(count);
        for (var b = 0L; b < count; b++)
        {
            var list = buckets.GetValueOrDefault(b) ?? new List<long>();
            var (_, p99) = Percentiles(list);
            result.Add((list.Count, p99, list.Count == 0 ? 0 : list[^1] / 1000.0));
        }
        return result;
    }
}
