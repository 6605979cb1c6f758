using Microsoft.AspNetCore.Builder;
using Nivra.Backend.Storage.Postgres;
using Prometheus;

namespace Nivra.Backend.Api;

/// <summary>
/// The backend's Prometheus metrics at <see cref="Route"/>: requests by route and status with latency
/// histograms (prometheus-net's HTTP middleware), the database pool, and whether writes fail. Each server
/// has a registry of its own, so that two backends in one process never mix their figures. Every name
/// is listed in docs/deploy.md; change both together.
/// </summary>
public sealed class PrometheusMetrics : IPoolObserver
{
    public const string Route = "/metrics";

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly Gauge _connectionsInUse;
    private readonly Gauge _poolMax;
    private readonly Histogram _connectionWait;
    private readonly Counter _retries;
    private readonly Gauge _storageFailing;

    private PrometheusMetrics()
    {
        var metrics = Metrics.WithCustomRegistry(_registry);
        var onlyWhenSet = new GaugeConfiguration { SuppressInitialValue = true };
        _connectionsInUse = metrics.CreateGauge("nivra_backend_db_connections_in_use", "PostgreSQL connections this process has taken from its pool and not given back.", onlyWhenSet);
        _poolMax = metrics.CreateGauge("nivra_backend_db_connections_max", "Most PostgreSQL connections this process opens at once (its pool's size).", onlyWhenSet);
        _connectionWait = metrics.CreateHistogram("nivra_backend_db_connection_wait_seconds", "Time a request waited for a pooled PostgreSQL connection.",
            new HistogramConfiguration { Buckets = [0.0001, 0.0005, 0.001, 0.005, 0.01, 0.05, 0.1, 0.5, 1, 5] });
        _retries = metrics.CreateCounter("nivra_backend_db_retries_total",
            "Database work tried again: reason \"conflict\" (a deadlock or a key taken by a concurrent write) or \"unreachable\" (no connection).", "reason");
        _storageFailing = metrics.CreateGauge("nivra_backend_storage_failing", "1 while writes to the database fail (readiness answers 503), else 0.");
    }

    /// <summary>Counts every request (call before the other routes) and serves the metrics; the PostgreSQL store reports its pool here.</summary>
    public static void Map(WebApplication app, BackendServices s)
    {
        var metrics = new PrometheusMetrics();
        if (s.Store is PostgresBackendStore postgres)
        {
            postgres.PoolObserver = metrics;
            metrics._poolMax.Set(postgres.MaxPoolSize);
            metrics._connectionsInUse.Set(0);
        }
        metrics._registry.AddBeforeCollectCallback(() => metrics._storageFailing.Set(s.Store.Health.Failure is null ? 0 : 1));
        app.UseHttpMetrics(options => options.SetMetricFactory(Metrics.WithCustomRegistry(metrics._registry)));
        app.MapMetrics(Route, metrics._registry);
    }

    public void Taken(TimeSpan waited)
    {
        _connectionsInUse.Inc();
        _connectionWait.Observe(waited.TotalSeconds);
    }

    public void Returned() => _connectionsInUse.Dec();

    public void Retried(string reason) => _retries.WithLabels(reason).Inc();
}
