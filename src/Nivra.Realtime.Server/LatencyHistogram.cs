using System.Globalization;
using System.Text;

namespace Nivra.Realtime.Server;

/// <summary>
/// Counts durations in fixed buckets (50 µs up to 50 ms, then 1 ms up to 2 s), safe to add to from
/// any thread. Cumulative since creation; compare two snapshots to get one window's percentiles.
/// </summary>
public sealed class LatencyHistogram
{
    private const int FineBuckets = 1000;
    private const int FineMicros = 50;
    private const int CoarseBuckets = 1950;
    private readonly long[] _counts;

    public LatencyHistogram() => _counts = new long[FineBuckets + CoarseBuckets + 1];

    private LatencyHistogram(long[] counts) => _counts = counts;

    public long Count => _counts.Sum();

    public void Add(double seconds)
    {
        double micros = Math.Max(0, seconds * 1e6);
        int index = micros < FineBuckets * FineMicros
            ? (int)(micros / FineMicros)
            : FineBuckets + (int)Math.Min(CoarseBuckets, (micros - FineBuckets * FineMicros) / 1000);
        Interlocked.Increment(ref _counts[index]);
    }

    /// <summary>The upper edge of the bucket holding quantile <paramref name="q"/>, in milliseconds; NaN when empty.</summary>
    public double PercentileMs(double q)
    {
        long total = Count;
        if (total == 0)
            return double.NaN;
        long rank = (long)Math.Ceiling(q * total), seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
                return i < FineBuckets ? (i + 1) * FineMicros / 1000.0 : FineBuckets * FineMicros / 1000.0 + (i - FineBuckets + 1);
        }
        return double.NaN;
    }

    /// <summary>What was added since <paramref name="earlier"/>, a snapshot of this same histogram.</summary>
    public LatencyHistogram Since(LatencyHistogram earlier) =>
        new(_counts.Select((c, i) => c - earlier._counts[i]).ToArray());

    /// <summary>Every sample of all the given histograms together.</summary>
    public static LatencyHistogram Sum(IEnumerable<LatencyHistogram> parts)
    {
        var total = new long[FineBuckets + CoarseBuckets + 1];
        foreach (var part in parts)
        {
            for (int i = 0; i < total.Length; i++)
                total[i] += part._counts[i];
        }
        return new LatencyHistogram(total);
    }

    /// <summary>Sparse text form "index:count,..." for a stats line; empty buckets are left out.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        for (int i = 0; i < _counts.Length; i++)
        {
            long c = Volatile.Read(ref _counts[i]);
            if (c > 0)
                text.Append(text.Length > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{i}:{c}");
        }
        return text.Length > 0 ? text.ToString() : "-";
    }

    public static LatencyHistogram Parse(string text)
    {
        var histogram = new LatencyHistogram();
        if (text == "-")
            return histogram;
        foreach (var pair in text.Split(','))
        {
            int colon = pair.IndexOf(':');
            histogram._counts[int.Parse(pair[..colon], CultureInfo.InvariantCulture)] = long.Parse(pair[(colon + 1)..], CultureInfo.InvariantCulture);
        }
        return histogram;
    }
}
