using System.Collections.Concurrent;
using System.Diagnostics;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>A real Redis directory, room nodes on loopback (in this process, or as processes that can be killed) and their clients.</summary>
public sealed class ClusterHarness : IAsyncDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The harness owns what is added to these three lists, and DisposeAsync ends it.
    /// </summary>
    private readonly List<RoomServer> _nodes = [];
    private readonly List<NodeProcess> _processes = [];
    private readonly List<TestPlayer> _players = [];

    private readonly RedisTestServer? _redis;

    private ClusterHarness(RedisTestServer? redis, string directory, TransportKind transport)
    {
        _redis = redis;
        Directory = directory;
        Transport = transport;
    }

    /// <summary>The harness's own Redis; absent when the test gave the directory's address itself.</summary>
    public RedisTestServer Redis => _redis ?? throw new InvalidOperationException("this harness has no Redis of its own");

    /// <summary>The address every node is given.</summary>
    public string Directory { get; }

    public TransportKind Transport { get; }

    /// <summary>
    /// Concurrent, because node callbacks and the readers of child output write to it while the
    /// test may be reading it for an error message.
    /// </summary>
    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>Starts the directory on <paramref name="redisHost"/>: loopback, or the bridge of a test's own network.</summary>
    public static async Task<ClusterHarness> StartAsync(TransportKind transport, string redisHost = "127.0.0.1", string redisOptions = "")
    {
        var redis = await RedisTestServer.StartAsync(redisHost, redisOptions);
        return new(redis, redis.Address, transport);
    }

    /// <summary>Nodes over a directory the test runs itself (Sentinels, say).</summary>
    public static ClusterHarness Over(string directory, TransportKind transport) => new(null, directory, transport);

    public async Task<RoomServer> AddNodeAsync(string nodeId)
    {
        var node = await RoomServer.StartAsync(new RoomServerOptions
        {
            TcpPort = 0,
            UdpPort = 0,
            AppId = ServerHarness.AppId,
            AppVersion = ServerHarness.AppVersion,
            Directory = Directory,
            NodeId = nodeId,
            Log = (level, line) => Log.Enqueue($"{nodeId} {level}: {line}"),
        });
        _nodes.Add(node);
        return node;
    }

    /// <summary>A node in a process of its own, the way operators run them, so a test can kill it outright.</summary>
    public async Task<NodeProcess> AddNodeProcessAsync(string nodeId, string? networkNamespace = null, string address = "127.0.0.1", string? directory = null, string moreArguments = "--open", string environment = "")
    {
        var node = await NodeProcess.StartAsync(nodeId, directory ?? Directory, Log, networkNamespace, address, moreArguments, environment);
        _processes.Add(node);
        return node;
    }

    public int PortOf(RoomServer node) => Transport == TransportKind.Tcp ? node.TcpPort : node.UdpPort;

    public int PortOf(NodeProcess node) => Transport == TransportKind.Tcp ? node.TcpPort : node.UdpPort;

    public async Task<TestPlayer> InLobbyAsync(string nickName, int masterPort, string host = "127.0.0.1")
    {
        var player = new TestPlayer(nickName);
        // Added before connecting, because UntilAsync services only the players in this list;
        // otherwise the wait below would never see progress.
        _players.Add(player);
        player.Client.Connect(host, masterPort, Transport, ServerHarness.AppId, ServerHarness.AppVersion);
        await UntilAsync(() => player.Client.State == ClientState.ConnectedToMaster, $"{nickName} reaches the master");
        player.Client.JoinLobby("1.1.0");
        await UntilAsync(() => player.Client.InLobby, $"{nickName} joins the lobby");
        return player;
    }

    /// <summary>Services every client until the condition holds; fails after <paramref name="within"/> (10 s unless given).</summary>
    public async Task UntilAsync(Func<bool> condition, string what, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? Timeout);
        while (true)
        {
            // Service, condition, deadline, in that order: the condition is tested at least once,
            // even with a zero wait, and once more after the deadline has passed before the wait
            // fails.
            foreach (var player in _players)
                player.Client.Service();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"timed out waiting until {what} ({Transport}); players: {string.Join(", ", _players.Select(Describe))}; log:\n{string.Join("\n", Log)}");
            // Yields between rounds so that nodes in this process get to run, without spinning on
            // the clients.
            await Task.Delay(5);
        }
    }

    private static string Describe(TestPlayer p) =>
        $"{p.Client.NickName} {p.Client.State} at {p.Client.NodeAddress ?? "the master"} (last cause {p.Client.LastDisconnectCause} {p.Client.LastDisconnectDetail}, failures {string.Join("/", p.Failures)})";

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
            player.Dispose();
        foreach (var node in _nodes)
            await node.DisposeAsync();
        foreach (var process in _processes)
            process.Dispose();
        if (_redis is not null)
            await _redis.DisposeAsync();
    }
}

/// <summary>The room server's own program as a child process; <see cref="Kill"/> ends it with SIGKILL, as a crash would.</summary>
public sealed class NodeProcess : IDisposable
{
    /// <summary>
    /// This is the shell around the node, not the node itself, whose id is Pid.
    /// </summary>
    private readonly Process _shell;

    private NodeProcess(Process shell, ConcurrentQueue<string> output, int pid, int tcpPort, int udpPort)
    {
        _shell = shell;
        Output = output;
        Pid = pid;
        TcpPort = tcpPort;
        UdpPort = udpPort;
    }

    public int Pid { get; }

    /// <summary>Every line the node wrote to standard output, as written.</summary>
    public ConcurrentQueue<string> Output { get; }

    public int TcpPort { get; }

    public int UdpPort { get; }

    public static async Task<NodeProcess> StartAsync(string nodeId, string directory, ConcurrentQueue<string> log, string? networkNamespace, string address, string moreArguments, string environment)
    {
        string program = Path.ChangeExtension(typeof(RoomServer).Assembly.Location, ".dll");
        // The shell stops the node when the test process's pipe closes, however the test process ends.
        string inside = networkNamespace is null ? "" : $"ip netns exec {networkNamespace} ";
        string command = $"{inside}env {environment} dotnet '{program}' --address {address} --tcp 0 --udp 0 --app-id {ServerHarness.AppId} --app-version {ServerHarness.AppVersion} " +
                         $"--directory '{directory}' --node-id {nodeId} {moreArguments} & pid=$!; echo \"pid $pid\"; cat >/dev/null; kill $pid 2>/dev/null; wait $pid";
        var shell = Process.Start(new ProcessStartInfo("/bin/sh")
        {
            ArgumentList = { "-c", command },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        shell.ErrorDataReceived += (_, e) => { if (e.Data is not null) log.Enqueue($"{nodeId} stderr: {e.Data}"); };
        shell.BeginErrorReadLine();
        int pid = 0;
        var raw = new ConcurrentQueue<string>();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await shell.StandardOutput.ReadLineAsync(timeout.Token) is { } output)
        {
            raw.Enqueue(output);
            string line = MessageOf(output);
            log.Enqueue($"{nodeId}: {line}");
            var words = line.Split(' ');
            if (words is ["pid", var id])
                pid = int.Parse(id);
            else if (words is ["Information", "listening", "tcp", var tcp, "udp", var udp])
            {
                var node = new NodeProcess(shell, raw, pid, int.Parse(tcp), int.Parse(udp));
                _ = DrainAsync(shell, nodeId, log, raw);
                return node;
            }
        }
        throw new InvalidOperationException($"node {nodeId} did not start; log:\n{string.Join("\n", log)}");
    }

    private static async Task DrainAsync(Process shell, string nodeId, ConcurrentQueue<string> log, ConcurrentQueue<string> raw)
    {
        while (await shell.StandardOutput.ReadLineAsync() is { } line)
        {
            raw.Enqueue(line);
            log.Enqueue($"{nodeId}: {MessageOf(line)}");
        }
    }

    /// <summary>The message of one of the node's JSON log lines; a line that is not JSON as it is.</summary>
    public static string MessageOf(string line)
    {
        if (!line.StartsWith('{'))
            return line;
        using var json = System.Text.Json.JsonDocument.Parse(line);
        return $"{json.RootElement.GetProperty("LogLevel").GetString()} {json.RootElement.GetProperty("Message").GetString()}";
    }

    /// <summary>
    /// Ends only the node. The shell stays in cat, so Dispose works the same way after a kill.
    /// </summary>
    public void Kill() => Process.GetProcessById(Pid).Kill();

    public void Dispose()
    {
        // Closing the input ends cat, and the shell then stops the node and exits. If that takes
        // over five seconds, the whole process tree is killed.
        _shell.StandardInput.Close();
        if (!_shell.WaitForExit(TimeSpan.FromSeconds(5)))
            _shell.Kill(entireProcessTree: true);
        _shell.Dispose();
    }
}
