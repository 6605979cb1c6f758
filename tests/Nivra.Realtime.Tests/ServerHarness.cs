using System.Collections.Concurrent;
using Nivra.Realtime;
using Nivra.Realtime.Server;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>A real room server on loopback with free ports, and real clients pumped until a condition holds.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    public const string AppId = "nivra-tests";
    public const string AppVersion = "1.1.0";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private readonly List<TestPlayer> _players = [];

    private ServerHarness(RoomServer server, TransportKind transport, ConcurrentQueue<(RealtimeLogLevel Level, string Line)> log)
    {
        Server = server;
        Transport = transport;
        Log = log;
    }

    public RoomServer Server { get; }

    public TransportKind Transport { get; }

    public ConcurrentQueue<(RealtimeLogLevel Level, string Line)> Log { get; }

    /// <summary>When set, new UDP clients join this group and every wait polls it on the test's thread.</summary>
    public UdpPollGroup? PollGroup { get; set; }

    /// <summary>Settings for new clients (a smaller message limit, to match a server set up with one).</summary>
    public TransportSettings? ClientSettings { get; set; }

    public static async Task<ServerHarness> StartAsync(TransportKind transport, Func<RoomServerOptions, RoomServerOptions>? configure = null)
    {
        var log = new ConcurrentQueue<(RealtimeLogLevel Level, string Line)>();
        var options = new RoomServerOptions
        {
            Address = "127.0.0.1",
            TcpPort = 0,
            UdpPort = 0,
            AppId = AppId,
            AppVersion = AppVersion,
            Log = (level, line) => log.Enqueue((level, line)),
        };
        var server = await RoomServer.StartAsync(configure?.Invoke(options) ?? options);
        return new ServerHarness(server, transport, log);
    }

    public int Port => Transport == TransportKind.Tcp ? Server.TcpPort : Server.UdpPort;

    /// <summary>A new client, connected and on the master.</summary>
    public async Task<TestPlayer> ConnectAsync(string nickName, string appVersion = AppVersion, Action<TestPlayer>? setup = null)
    {
        var settings = ClientSettings ?? (PollGroup is null ? null : new TransportSettings());
        var player = new TestPlayer(nickName, PollGroup is null ? settings : settings! with { UdpPollGroup = PollGroup });
        setup?.Invoke(player);
        _players.Add(player);
        player.Client.Connect("127.0.0.1", Port, Transport, AppId, appVersion);
        if (appVersion == AppVersion)
            await UntilAsync(() => player.Client.State == ClientState.ConnectedToMaster, $"{nickName} reaches the master");
        return player;
    }

    public async Task<TestPlayer> InLobbyAsync(string nickName, string lobby = "1.1.0")
    {
        var player = await ConnectAsync(nickName);
        player.Client.JoinLobby(lobby);
        await UntilAsync(() => player.Client.InLobby, $"{nickName} joins the lobby");
        return player;
    }

    public async Task<TestPlayer> InRoomAsync(string nickName, string room, bool create = false, Action<TestPlayer>? setup = null)
    {
        var player = await ConnectAsync(nickName, setup: setup);
        if (create)
            player.Client.CreateRoom(room, new RoomOptions { MaxPlayers = 5 });
        else
            player.Client.JoinRoom(room);
        await UntilAsync(() => player.Client.InRoom, $"{nickName} enters {room}");
        return player;
    }

    /// <summary>Services every client until <paramref name="condition"/> holds; fails after a bounded wait.</summary>
    public async Task UntilAsync(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            PollGroup?.Poll();
            foreach (var player in _players)
                player.Client.Service();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"timed out waiting until {what} ({Transport})");
            await Task.Delay(2);
        }
    }

    /// <summary>
    /// Sends a call from one player to another and waits for it: messages are handled in order, so
    /// everything the sender sent before has been handled by the server once it arrives.
    /// </summary>
    public async Task MarkerAsync(TestPlayer from, TestPlayer to)
    {
        string name = $"marker-{++_markers}";
        from.Client.Rpc(1, name, RpcTarget.Player(to.Actor));
        await UntilAsync(() => to.Calls.Any(c => c.MethodName == name), $"{name} reaches {to.Client.NickName}");
    }

    private int _markers;

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
            player.Dispose();
        await Server.DisposeAsync();
    }

    public static TheoryData<TransportKind> Transports => new() { TransportKind.Tcp, TransportKind.Udp };
}
