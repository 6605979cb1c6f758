using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Nivra.Realtime.Server;

/// <summary>
/// The HTTP port beside a room server, for an operator's probe, load balancer and Prometheus:
/// GET /health answers 200 "ok" and the server's counters while the server runs, and GET /metrics the
/// Prometheus metrics of <see cref="RoomServerMetrics"/>. Binds any address, wildcards included.
/// </summary>
public sealed class RoomServerHealth : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RoomServerHealth(WebApplication app) => _app = app;

    /// <summary>Listens on <paramref name="address"/> ("0.0.0.0", "::", an IP or localhost) and <paramref name="port"/>; throws when it cannot bind.</summary>
    public static async Task<RoomServerHealth> StartAsync(RoomServer server, string address, int port)
    {
        // No arguments and the program's own folder as the content root: nothing of the working directory is read.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // The server's own log says where the port is; the web host's start-up lines would only repeat it.
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            if (IPAddress.TryParse(address, out var ip))
                kestrel.Listen(ip, port);
            else if (address == "localhost")
                kestrel.ListenLocalhost(port);
            else
                throw new ArgumentException($"the health port binds an IP address or localhost, not '{address}'");
        });
        var app = builder.Build();
        var registry = Metrics.NewCustomRegistry();
        _ = new RoomServerMetrics(server, registry);
        app.MapGet("/health", () => Results.Text(HealthLine(server), "text/plain"));
        app.MapMetrics("/metrics", registry);
        await app.StartAsync();
        return new RoomServerHealth(app);
    }

    private static string HealthLine(RoomServer server)
    {
        var stats = server.Stats;
        return string.Create(CultureInfo.InvariantCulture,
            $"ok connections={stats.Connections} in={stats.MessagesIn} out={stats.MessagesOut} inbox={stats.InboxDepth}{server.ClusterHealth}\n");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
