using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Nivra.Realtime;
using Nivra.Realtime.Server;

namespace Nivra.Bench.Realtime;

/// <summary>
/// The room servers of one run: a single server, or several nodes over a Redis directory (a
/// redis-server child on loopback). Counters are summed over the nodes; generator process p connects
/// its players to node p modulo the count, and the cluster sends them on to the nodes of their rooms.
/// </summary>
public sealed class RoomNodes : IDisposable
{
    private readonly List<ServerProcess> _nodes;
    private readonly Process? _redis;

    private RoomNodes(List<ServerProcess> nodes, Process? redis)
    {
        _nodes = nodes;
        _redis = redis;
    }

    public int Count => _nodes.Count;

    public static async Task<RoomNodes> StartAsync(int count, string appId, string appVersion)
    {
        if (count == 1)
            return new RoomNodes([await ServerProcess.StartAsync(appId, appVersion)], null);
        int port = FreeTcpPort();
        var redis = Process.Start(new ProcessStartInfo("redis-server", $"--port {port} --bind 127.0.0.1 --save '' --appendonly no --loglevel warning")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("cannot start redis-server (Debian: apt-get install redis-server)");
        var nodes = new List<ServerProcess>();
        try
        {
            await WaitForPortAsync(port);
            for (int n = 1; n <= count; n++)
                nodes.Add(await ServerProcess.StartAsync(appId, appVersion, "--directory", $"redis://127.0.0.1:{port}", "--node-id", $"bench-{n}"));
            // Every node has read the others' first heartbeat before players arrive.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            return new RoomNodes(nodes, redis);
        }
        catch
        {
            nodes.ForEach(n => n.Dispose());
            redis.Kill();
            throw;
        }
    }

    public int PortFor(int generator, TransportKind transport)
    {
        var node = _nodes[generator % _nodes.Count];
        return transport == TransportKind.Tcp ? node.TcpPort : node.UdpPort;
    }

    public (long In, long Out) Messages => (_nodes.Sum(n => n.Messages.In), _nodes.Sum(n => n.Messages.Out));

    public TimeSpan CpuTime => TimeSpan.FromTicks(_nodes.Sum(n => n.CpuTime.Ticks));

    public double LogicBusySeconds => _nodes.Sum(n => n.LogicBusySeconds);

    public int TakeMaxInbox() => _nodes.Max(n => n.TakeMaxInbox());

    public ServerTraceSnapshot Trace => new(
        LatencyHistogram.Sum(_nodes.Select(n => n.Trace.Inbound)),
        LatencyHistogram.Sum(_nodes.Select(n => n.Trace.Queued)),
        LatencyHistogram.Sum(_nodes.Select(n => n.Trace.Outbound)));

    public long WorkingSetBytes => _nodes.Sum(n => n.WorkingSetBytes);

    public int ThreadCount => _nodes.Sum(n => n.ThreadCount);

    /// <summary>"1000" for one server; "340 + 330 + 330" over nodes: where the players ended up.</summary>
    public string ConnectionsPerNode => string.Join(" + ", _nodes.Select(n => n.Connections));

    public void Dispose()
    {
        _nodes.ForEach(n => n.Dispose());
        if (_redis is { HasExited: false })
            _redis.Kill();
        _redis?.Dispose();
    }

    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task WaitForPortAsync(int port)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }
}
