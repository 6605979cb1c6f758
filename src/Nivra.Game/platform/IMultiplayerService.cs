using System.Numerics;
using Nivra.Realtime;

namespace Nivra.Platform;

/// <summary>
/// The room server's client: connection, lobbies, rooms, player properties, networked objects and
/// named calls. Its I/O runs on other threads; every event is raised inside <see cref="Service"/>,
/// which the multiplayer bridge calls once per frame on the main thread (the one hop), and the
/// caller's own actions raise theirs at once. Partial, so voice can add its frames beside it.
/// </summary>
public partial interface IMultiplayerService : IDisposable
{
    event Action? Connected;

    event Action? ConnectedToMaster;

    event Action<DisconnectCause>? Disconnected;

    event Action? JoinedLobby;

    event Action? LeftLobby;

    event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    event Action? JoinedRoom;

    event Action? LeftRoom;

    event Action<OperationFailure>? CreateRoomFailed;

    event Action<OperationFailure>? JoinRoomFailed;

    event Action<OperationFailure>? JoinRandomFailed;

    /// <summary>Any other refused operation.</summary>
    event Action<OperationFailure>? OperationFailed;

    event Action<RoomPlayer>? PlayerEntered;

    /// <summary>Raised after his objects were removed.</summary>
    event Action<RoomPlayer>? PlayerLeft;

    /// <summary>The player and only the keys that changed.</summary>
    event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;

    event Action<RoomPlayer>? MasterClientSwitched;

    event Action<NetworkObject>? ObjectCreated;

    event Action<NetworkObject>? ObjectDestroyed;

    /// <summary>The object and its previous owner's actor number.</summary>
    event Action<NetworkObject, int>? OwnershipChanged;

    event Action<RpcCall>? RpcReceived;

    ClientState State { get; }

    DisconnectCause LastDisconnectCause { get; }

    /// <summary>The server's or the socket's own words about the last disconnect, for the log.</summary>
    string LastDisconnectDetail { get; }

    bool IsConnected { get; }

    bool InLobby { get; }

    bool InRoom { get; }

    RoomPlayer LocalPlayer { get; }

    Room? CurrentRoom { get; }

    string? CurrentLobby { get; }

    string NickName { get; set; }

    /// <summary>State packets per second.</summary>
    int SendRate { get; set; }

    /// <summary>State samples per second.</summary>
    int SerializationRate { get; set; }

    /// <summary>How far behind the newest snapshot remote copies are shown, seconds.</summary>
    double InterpolationDelay { get; set; }

    /// <summary>The clock of <see cref="NetworkObject.TryGetInterpolatedState"/>, seconds.</summary>
    double Time { get; }

    IReadOnlyDictionary<int, NetworkObject> Objects { get; }

    /// <summary>Where the client's own warnings go.</summary>
    Action<string>? Log { get; set; }

    bool Connect(string host, int port, TransportKind transport, string appId, string appVersion);

    void Disconnect();

    bool JoinLobby(string name);

    bool LeaveLobby();

    bool CreateRoom(string name, RoomOptions? options = null);

    bool JoinRoom(string name);

    bool JoinRandomRoom();

    bool LeaveRoom();

    /// <summary>Merges the keys into the local player's table and announces them.</summary>
    void SetCustomProperties(PropertyTable changes);

    NetworkObject? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, object?[]? data = null);

    bool Destroy(NetworkObject obj);

    bool DestroyPlayerObjects(int actor);

    /// <summary>Takes an object back: granted only to its creator.</summary>
    bool RequestOwnership(int viewId);

    /// <summary>Hands an object this player owns to another player of the room.</summary>
    bool TransferOwnership(int viewId, int newOwnerActor);

    bool Rpc(int viewId, string methodName, Realtime.RpcTarget target, params object?[] args);

    /// <summary>Raises the queued events and streams owned state. Main thread, once per frame.</summary>
    void Service();
}
