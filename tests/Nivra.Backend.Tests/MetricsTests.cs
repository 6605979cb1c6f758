/*
 * Drives a known number of requests through a running backend and checks the totals and latency
 * percentiles it reports as one line of name=value text.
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

        var fields = Regex.Matches(line, @"(\w+)=([\d.]+)").ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.StartsWith("metrics ", line);
        // Twenty health calls plus the unknown route make 21, so the metrics request is not in the
        // count it returns, and the failed route is no 5xx.
        Assert.Equal(21, fields["requests"]);
        Assert.Equal(0, fields["errors_5xx"]);
        Assert.True(fields["p50_ms"] <= fields["p99_ms"] && fields["p99_ms"] <= fields["max_ms"], line);
    }
}
