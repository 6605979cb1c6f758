using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Nivra.Backend.Api;

/// <summary>
/// The operator's view of the traffic: requests, server errors and latency per interval, logged as
/// one "metrics" line each interval that saw requests, and served as that line on
/// <see cref="Route"/>. Latencies are sampled (at most <see cref="MaxSamples"/> an interval).
/// </summary>
public sealed class RequestMetrics : IDisposable
{
    public const string Route = "/v1/metrics";

    public const int MaxSamples = 100_000;

    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(60);

    private readonly object _gate = new();
    private readonly ILogger _log;
    private readonly Timer _timer;
    private List<double> _latenciesMs = [];
    private long _requests;
    private long _errors;
    private long _startedAt = Stopwatch.GetTimestamp();
    private string _last = "metrics requests=0";

    private RequestMetrics(ILogger log)
    {
        _log = log;
        _timer = new Timer(_ => Report(), null, Interval, Interval);
    }

    /// <summary>Counts every request the app serves and maps <see cref="Route"/>; call before the other routes.</summary>
    public static void Map(WebApplication app, BackendServices s)
    {
        var metrics = new RequestMetrics(s.Log);
        app.Lifetime.ApplicationStopping.Register(metrics.Dispose);
        app.Use(async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                metrics.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, context.Response.StatusCode);
            }
        });
        app.MapGet(Route, context => context.Response.WriteAsync(metrics.Current()));
    }

    public void Dispose() => _timer.Dispose();

    private void Record(double milliseconds, int status)
    {
        lock (_gate)
        {
            _requests++;
            if (status >= 500)
                _errors++;
            if (_latenciesMs.Count < MaxSamples)
                _latenciesMs.Add(milliseconds);
        }
    }

    /// <summary>The last full interval's line, or the running one before the first interval ends.</summary>
    private string Current()
    {
        lock (_gate)
            return _requests > 0 && _last == "metrics requests=0" ? Line(_requests, _errors, _latenciesMs, _startedAt) : _last;
    }

    private void Report()
    {
        string line;
        lock (_gate)
        {
            line = Line(_requests, _errors, _latenciesMs, _startedAt);
            _requests = 0;
            _errors = 0;
            _latenciesMs = [];
            _startedAt = Stopwatch.GetTimestamp();
            _last = line;
        }
        if (!line.EndsWith("requests=0", StringComparison.Ordinal))
            _log.LogInformation("{Metrics}", line);
    }

    private static string Line(long requests, long errors, List<double> latencies, long startedAt)
    {
        if (requests == 0)
            return "metrics requests=0";
        var sorted = latencies.Order().ToArray();
        double seconds = Math.Max(1e-3, Stopwatch.GetElapsedTime(startedAt).TotalSeconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"metrics requests={requests} rps={requests / seconds:F1} errors_5xx={errors} p50_ms={Quantile(sorted, 0.5):F2} p99_ms={Quantile(sorted, 0.99):F2} max_ms={sorted[^1]:F2}");
    }

    private static double Quantile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
