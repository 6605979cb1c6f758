/*
 * Reads the backend's two metrics routes after a known number of requests and compares the counts.
 * The first test parses the one-line summary at v1/metrics, the second matches the Prometheus text
 * at metrics. Every request made before the reading counts towards the expected numbers, so adding
 * a call to a test means changing them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nivra.Backend.Tests;

public sealed class MetricsTests
{
    [Fact]
    public async Task The_metrics_route_counts_requests_and_server_errors_with_their_latency()
    {
        await using var backend = await TestBackend.StartAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        for (int i = 0; i < 20; i++)
            (await http.GetAsync("v1/health")).EnsureSuccessStatusCode();
        Assert.False((await http.GetAsync("v1/no-such-route")).IsSuccessStatusCode);

        var line = await http.GetStringAsync("v1/metrics");

        // Turns each name=number pair into a dictionary entry. The invariant culture is needed
        // because the numbers use a decimal point whatever the machine's locale, and a name
        // appearing twice would throw.
        var fields = Regex.Matches(line, @"(\w+)=([\d.]+)").ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.StartsWith("metrics ", line);
        // 20 health checks and one unknown route make 21; the metrics request itself is not yet in
        // the figure it returns.
        Assert.Equal(21, fields["requests"]);
        // The unknown route's 404 is a client error and must not count here.
        Assert.Equal(0, fields["errors_5xx"]);
        Assert.True(fields["p50_ms"] <= fields["p99_ms"] && fields["p99_ms"] <= fields["max_ms"], line);
    }

    [Fact]
    public async Task Prometheus_metrics_count_requests_by_route_and_status_with_latency_and_report_the_storage()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, _) = await backend.NewGuestAsync();
        await backend.FundAsync(client, 10);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        for (int i = 0; i < 3; i++)
            (await http.GetAsync("v1/health")).EnsureSuccessStatusCode();
        Assert.False((await http.GetAsync("v1/no-such-route")).IsSuccessStatusCode);

        var text = await http.GetStringAsync("metrics");

        // The word boundary keeps a count such as 30 from passing as 3.
        Assert.Matches(@"http_requests_received_total\{code=""200"",method=""GET"",controller="""",action="""",endpoint=""/v1/health""\} 3\b", text);
        Assert.Matches(@"http_requests_received_total\{code=""200"",method=""POST"",controller="""",action="""",endpoint=""/v1/currency/add""\} 1\b", text);
        Assert.Matches(@"http_requests_received_total\{code=""404"",method=""GET"",.*\} 1\n", text);
        // The +Inf bucket of a Prometheus histogram holds every observation, so it must equal the
        // one credit made by FundAsync.
        Assert.Matches(@"http_request_duration_seconds_bucket\{[^}]*endpoint=""/v1/currency/add""[^}]*le=""\+Inf""\} 1\b", text);
        Assert.Contains("nivra_backend_storage_failing 0", text);
        // These gauges concern PostgreSQL connections, so they are checked when the suite runs on
        // a PostgreSQL store.
        if (backend.Options.Store is not null)
        {
            // Every connection taken for those requests was given back.
            Assert.Contains("nivra_backend_db_connections_in_use 0", text);
            // The pattern asks for a first digit other than zero, so at least one wait for a
            // connection must have been recorded.
            Assert.Matches(@"nivra_backend_db_connection_wait_seconds_count [1-9]", text);
            Assert.Contains("nivra_backend_db_connections_max 30", text);
        }
    }
}
