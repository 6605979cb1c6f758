namespace Nivra.Realtime.Protocol;

/// <summary>
/// The first byte of every message. Client operations are below 64, server events from 64.
/// Append only; never reuse a number.
/// </summary>
public enum MessageId : byte
{
    Hello = 1,
    SetNickName = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    JoinRandomRoom = 7,
    LeaveRoom = 8,
    SetProperties = 9,
    SetRoomFlags = 10,
    Instantiate = 11,
    Destroy = 12,
    DestroyPlayerObjects = 13,
    RequestOwnership = 14,
    Rpc = 15,
    /// <summary>Object state; the same layout in both directions, relayed unchanged.</summary>
    ObjectState = 16,
    Ping = 17,
    TransferOwnership = 18,
    /// <summary>An encoded voice frame; the same layout in both directions, the sender stamped by the server.</summary>
    VoiceFrame = 19,
    /// <summary>Hello with the backend's room token: the server then knows who the connection is.</summary>
    HelloWithToken = 20,
    /// <summary>A kick carried out by the server on the receipt of a paid kick.</summary>
    KickPlayer = 21,

    Welcome = 64,
    DisconnectNotice = 65,
    OperationFailed = 66,
    JoinedLobby = 67,
    LeftLobby = 68,
    RoomList = 69,
    JoinedRoom = 70,
    PlayerEntered = 71,
    PlayerLeft = 72,
    PropertiesChanged = 73,
    NickNameChanged = 74,
    MasterChanged = 75,
    RoomFlagsChanged = 76,
    ObjectCreated = 77,
    ObjectDestroyed = 78,
    OwnershipChanged = 79,
    RpcEvent = 80,
    Pong = 81,
    LeftRoom = 82,
    /// <summary>Go to another node of the cluster for the room asked for.</summary>
    Redirect = 83,
    /// <summary>A paid kick whose player had left: the receipt is void, its voucher refunds it.</summary>
    KickVoided = 84,
    /// <summary>The client's room took a new name (a clash found when a cut-off node came back).</summary>
    RoomRenamed = 85,
}
