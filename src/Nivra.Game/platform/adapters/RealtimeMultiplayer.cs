/*
 * Presents the room server's client as IMultiplayerService by forwarding every member to one
 * RealtimeClient, which holds the connection, room and object state. Handlers are attached
 * directly to the client's events, so this class keeps no subscriber list and adds no thread hop.
 * Control runs in two directions: the game calls operations such as Connect, JoinRoom or Rpc, and
 * the outcomes come back as events when Service is called each frame. The voice and kick parts of
 * the class use the same client, so everything shares one connection.
 */
using System.Numerics;
using Nivra.Realtime;
using Nivra.Realtime.Transport;

namespace Nivra.Platform.Adapters;

/// <summary>
/// The multiplayer seam over the room server's client. The client already raises every event
/// inside <see cref="Service"/>, which the bridge calls on the main thread: that is the hop.
/// </summary>
public sealed partial class RealtimeMultiplayer : IMultiplayerService
{
    /// <summary>
    /// Created once in the constructor and never replaced, so subscriptions and settings such as
    /// NickName or SendRate stay on the same client for the adapter's whole life.
    /// </summary>
    private readonly RealtimeClient _client;

    public RealtimeMultiplayer(TransportSettings? settings = null)
    {
        // Null settings are passed on as they are; GameServices.Create builds the adapter this
        // way.
        _client = new RealtimeClient(settings);
    }

    /// <summary>
    /// As with the events below, add and remove go straight to the client. To unsubscribe, pass the
    /// same method or a kept delegate; a newly written lambda does not match the one added.
    /// </summary>
    public event Action? Connected { add => _client.Connected += value; remove => _client.Connected -= value; }

    public event Action? ConnectedToMaster { add => _client.ConnectedToMaster += value; remove => _client.ConnectedToMaster -= value; }

    public event Action<DisconnectCause>? Disconnected { add => _client.Disconnected += value; remove => _client.Disconnected -= value; }

    public event Action? JoinedLobby { add => _client.JoinedLobby += value; remove => _client.JoinedLobby -= value; }

    public event Action? LeftLobby { add => _client.LeftLobby += value; remove => _client.LeftLobby -= value; }

    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated { add => _client.RoomListUpdated += value; remove => _client.RoomListUpdated -= value; }

    public event Action? JoinedRoom { add => _client.JoinedRoom += value; remove => _client.JoinedRoom -= value; }

    public event Action? LeftRoom { add => _client.LeftRoom += value; remove => _client.LeftRoom -= value; }

    public event Action<OperationFailure>? CreateRoomFailed { add => _client.CreateRoomFailed += value; remove => _client.CreateRoomFailed -= value; }

    public event Action<OperationFailure>? JoinRoomFailed { add => _client.JoinRoomFailed += value; remove => _client.JoinRoomFailed -= value; }

    public event Action<OperationFailure>? JoinRandomFailed { add => _client.JoinRandomFailed += value; remove => _client.JoinRandomFailed -= value; }

    public event Action<OperationFailure>? OperationFailed { add => _client.OperationFailed += value; remove => _client.OperationFailed -= value; }

    public event Action<RoomPlayer>? PlayerEntered { add => _client.PlayerEntered += value; remove => _client.PlayerEntered -= value; }

    /// <summary>
    /// By the time handlers run, the player's objects are already gone, so anything needed from
    /// them has to be kept earlier.
    /// </summary>
    public event Action<RoomPlayer>? PlayerLeft { add => _client.PlayerLeft += value; remove => _client.PlayerLeft -= value; }

    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged { add => _client.PlayerPropertiesChanged += value; remove => _client.PlayerPropertiesChanged -= value; }

    public event Action<RoomPlayer>? MasterClientSwitched { add => _client.MasterClientSwitched += value; remove => _client.MasterClientSwitched -= value; }

    public event Action<NetworkObject>? ObjectCreated { add => _client.ObjectCreated += value; remove => _client.ObjectCreated -= value; }

    public event Action<NetworkObject>? ObjectDestroyed { add => _client.ObjectDestroyed += value; remove => _client.ObjectDestroyed -= value; }

    /// <summary>
    /// The int is the previous owner's actor number; the object itself already carries the new
    /// owner.
    /// </summary>
    public event Action<NetworkObject, int>? OwnershipChanged { add => _client.OwnershipChanged += value; remove => _client.OwnershipChanged -= value; }

    public event Action<RpcCall>? RpcReceived { add => _client.RpcReceived += value; remove => _client.RpcReceived -= value; }

    public ClientState State => _client.State;

    public DisconnectCause LastDisconnectCause => _client.LastDisconnectCause;

    public string LastDisconnectDetail => _client.LastDisconnectDetail;

    public bool IsConnected => _client.IsConnected;

    public bool InLobby => _client.InLobby;

    public bool InRoom => _client.InRoom;

    public RoomPlayer LocalPlayer => _client.LocalPlayer;

    /// <summary>
    /// Null is possible here, so callers check it or InRoom before using the room.
    /// </summary>
    public Room? CurrentRoom => _client.CurrentRoom;

    public string? CurrentLobby => _client.CurrentLobby;

    public string NickName { get => _client.NickName; set => _client.NickName = value; }

    public int SendRate { get => _client.SendRate; set => _client.SendRate = value; }

    public int SerializationRate { get => _client.SerializationRate; set => _client.SerializationRate = value; }

    public double InterpolationDelay { get => _client.InterpolationDelay; set => _client.InterpolationDelay = value; }

    /// <summary>
    /// Use this clock, not the engine's frame time, when asking a NetworkObject for its
    /// interpolated state.
    /// </summary>
    public double Time => _client.Time;

    public IReadOnlyDictionary<int, NetworkObject> Objects => _client.Objects;

    public Action<string>? Log { get => _client.Log; set => _client.Log = value; }

    /// <summary>
    /// The port has to suit the transport, because nothing here matches them up: with
    /// RoomServerAddress.Loopback that is 5055 for TCP and 5056 for UDP. The result of the attempt
    /// arrives later through Connected or Disconnected, which need Service to keep running.
    /// </summary>
    public bool Connect(string host, int port, TransportKind transport, string appId, string appVersion) =>
        _client.Connect(host, port, transport, appId, appVersion);

    public void Disconnect() => _client.Disconnect();

    public bool JoinLobby(string name) => _client.JoinLobby(name);

    public bool LeaveLobby() => _client.LeaveLobby();

    public bool CreateRoom(string name, RoomOptions? options = null) => _client.CreateRoom(name, options);

    public bool JoinRoom(string name) => _client.JoinRoom(name);

    public bool JoinRandomRoom() => _client.JoinRandomRoom();

    public bool LeaveRoom() => _client.LeaveRoom();

    public void SetCustomProperties(PropertyTable changes) => _client.SetCustomProperties(changes);

    /// <summary>
    /// The result may be null, so check it before using the object.
    /// </summary>
    public NetworkObject? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        _client.Instantiate(resourcePath, position, rotation, data);

    public bool Destroy(NetworkObject obj) => _client.Destroy(obj);

    public bool DestroyPlayerObjects(int actor) => _client.DestroyPlayerObjects(actor);

    public bool RequestOwnership(int viewId) => _client.RequestOwnership(viewId);

    public bool TransferOwnership(int viewId, int newOwnerActor) => _client.TransferOwnership(viewId, newOwnerActor);

    /// <summary>
    /// The params array is handed on as one argument list, not wrapped in another array: passing 7
    /// and "hit" sends two arguments. A lone literal null makes args itself null; to send one null
    /// argument, cast it to object.
    /// </summary>
    public bool Rpc(int viewId, string methodName, Realtime.RpcTarget target, params object?[] args) =>
        _client.Rpc(viewId, methodName, target, args);

    /// <summary>
    /// Must be called every frame on the main thread. Handlers of queued events run inside this
    /// call, so a slow one holds up the frame; if the calls stop, those events wait and owned state
    /// is no longer streamed.
    /// </summary>
    public void Service() => _client.Service();

    /// <summary>
    /// The adapter made the client itself, so it is the one to dispose it.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
