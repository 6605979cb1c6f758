/*
 * Starts a room server and its health endpoint on loopback, then asks for two routes over plain
 * HTTP: health must answer with the counters, another path must give 404.
 */
using System.Net;
using System.Net.Sockets;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests;

public sealed class HealthCheckTests
{
    [Fact]
    public async Task The_health_route_answers_ok_with_the_counters_and_nothing_else_is_served()
    {
        await using var harness = await ServerHarness.StartAsync(TransportKind.Tcp);
        int port = FreePort();
        await using var health = await RoomServerHealth.StartAsync(harness.Server, "127.0.0.1", port);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };

        var ok = await http.GetAsync("health");
        var body = await ok.Content.ReadAsStringAsync();
        var other = await http.GetAsync("rooms");

        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // No game client has connected through the harness, so the connection count must be 0.
        Assert.StartsWith("ok connections=0 ", body);
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; disposing the listener on return releases it
        // for the health endpoint to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
