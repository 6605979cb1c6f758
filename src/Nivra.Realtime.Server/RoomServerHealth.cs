/*
 * Answers HTTP probes with a one-line text of the room server's counters, read afresh for each
 * request. Start binds the listener and launches a background loop, which takes one request at a
 * time until the listener stops. DisposeAsync ends that loop and waits for it before releasing the
 * listener.
 */
using System.Globalization;
using System.Net;

namespace Nivra.Realtime.Server;

/// <summary>
/// A plain HTTP health check beside a room server, for an operator's probe or load balancer:
/// GET /health answers 200 "ok" and the server's counters while the server runs.
/// </summary>
public sealed class RoomServerHealth : IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly RoomServer _server;
    private readonly Task _loop;

    private RoomServerHealth(RoomServer server, string address, int port)
    {
        _server = server;
        _listener.Prefixes.Add($"http://{address}:{port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    /// <summary>Listens on <paramref name="address"/>:<paramref name="port"/> (throws <see cref="HttpListenerException"/> when it cannot).</summary>
    public static RoomServerHealth Start(RoomServer server, string address, int port) => new(server, address, port);

    public async ValueTask DisposeAsync()
    {
        // Stopping makes the loop's pending wait throw, which ServeAsync turns into a return;
        // awaiting the loop first would hang until another request came.
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
        }
        _listener.Close();
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Disposed at the end of each pass, also on the 404 path's continue, which is what
            // completes the reply.
            using var response = context.Response;
            if (context.Request.Url?.AbsolutePath != "/health")
            {
                response.StatusCode = 404;
                continue;
            }
            var stats = _server.Stats;
            // Gives, for example, "ok connections=3 in=120 out=450 inbox=0"; ClusterHealth follows
            // with no separator of its own.
            var body = string.Create(CultureInfo.InvariantCulture,
                $"ok connections={stats.Connections} in={stats.MessagesIn} out={stats.MessagesOut} inbox={stats.InboxDepth}{_server.ClusterHealth}\n");
            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
            response.ContentType = "text/plain";
            await response.OutputStream.WriteAsync(bytes);
        }
    }
}
