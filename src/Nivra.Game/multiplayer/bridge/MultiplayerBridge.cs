using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Platform;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

/// <summary>
/// Owns the room server's client for the game's lifetime (its object survives scene loads),
/// services it once per frame on the main thread, and turns its events into engine objects and
/// component callbacks: networked objects built from <see cref="NetworkPrefabs"/>, remote calls
/// routed to <see cref="RemoteCallableAttribute"/> methods, and <see cref="INetworkCallbacks"/>.
/// </summary>
public sealed partial class MultiplayerBridge : SceneSingleton<MultiplayerBridge>
{
    internal const string Channel = "multiplayer";

    /// <summary>What the room server checks at the handshake.</summary>
    public const string ApplicationId = "nivra";
    public const string ApplicationVersion = "1.1.0";

    private readonly Dictionary<int, NetPlayer> _players = [];
    private bool _subscribed;
    // Which of the room server addresses the next connection goes to; moved on when one fails.
    private int _addressIndex;

    /// <summary>The seam to the room server; main thread only.</summary>
    public IMultiplayerService Service { get; private set; } = null!;

    public bool IsConnected => Service.IsConnected;

    public bool InLobby => Service.InLobby;

    public bool InRoom => Service.InRoom;

    public ClientState State => Service.State;

    public NetPlayer? LocalPlayer => InRoom ? Wrap(Service.LocalPlayer) : null;

    /// <summary>The players of the current room by actor number order; empty outside a room.</summary>
    public IReadOnlyList<NetPlayer> PlayerList =>
        Service.CurrentRoom is { } room ? room.Players.Values.Select(Wrap).ToList() : [];

    public Room? CurrentRoom => Service.CurrentRoom;

    public string NickName
    {
        get => Service.NickName;
        set => Service.NickName = value;
    }

    public int SendRate
    {
        get => Service.SendRate;
        set => Service.SendRate = value;
    }

    public int SerializationRate
    {
        get => Service.SerializationRate;
        set => Service.SerializationRate = value;
    }

    /// <summary>Creates the bridge's object, kept across scene loads, in <paramref name="runtime"/> (which must be current).</summary>
    public static MultiplayerBridge Install(Runtime runtime)
    {
        if (Runtime.Current != runtime)
            throw new InvalidOperationException("the multiplayer bridge is installed in the current runtime only");
        StandInPrefabs.Register();
        if (Instance is { } existing)
            return existing;
        var go = new GameObject(nameof(MultiplayerBridge));
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<MultiplayerBridge>();
    }

    /// <summary>Connects to the room server over <paramref name="protocol"/> at the address the game was given.</summary>
    public bool Connect(TransportKind protocol)
    {
        var addresses = GameServices.Current.RoomServer.All;
        var address = addresses[_addressIndex % addresses.Count];
        int port = protocol == TransportKind.Tcp ? address.TcpPort : address.UdpPort;
        Log.Info(Channel, $"connecting to the room server at {address.Host}:{port} over {protocol}");
        return Service.Connect(address.Host, port, protocol, ApplicationId, ApplicationVersion);
    }

    public void Disconnect() => Service.Disconnect();

    public bool JoinLobby(string name) => Service.JoinLobby(name);

    public bool CreateRoom(string name, RoomOptions? options = null) => Service.CreateRoom(name, options);

    public bool JoinRoom(string name) => Service.JoinRoom(name);

    public bool JoinRandomRoom() => Service.JoinRandomRoom();

    public bool LeaveRoom() => Service.LeaveRoom();

    /// <summary>The player of the current room with that actor number, or null.</summary>
    public NetPlayer? FindPlayer(int actorNumber) =>
        Service.CurrentRoom?.Players.TryGetValue(actorNumber, out var player) == true ? Wrap(player) : null;

    protected override void Awake()
    {
        base.Awake();
        GameObject.DontDestroyOnLoad(GameObject);
        Service = GameServices.Current.Multiplayer;
        Service.Log = line => Log.Warning(Channel, line);
        Subscribe();
    }

    // After the frame's updates, so owned objects stream the pose they reached this frame.
    protected override void LateUpdate()
    {
        Service.Service();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    internal NetPlayer Wrap(RoomPlayer player)
    {
        if (!_players.TryGetValue(player.ActorNumber, out var wrapped) || wrapped.Player != player)
            _players[player.ActorNumber] = wrapped = new NetPlayer(this, player);
        return wrapped;
    }
}
