using Nivra.Realtime;

namespace Nivra.Multiplayer;

/// <summary>
/// The multiplayer events, delivered on the main thread to every enabled component that implements
/// this interface. Implement only the ones you need.
/// </summary>
public interface INetworkCallbacks
{
    void OnConnected() { }

    void OnConnectedToMaster() { }

    void OnJoinedLobby() { }

    void OnLeftLobby() { }

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList) { }

    void OnJoinedRoom() { }

    void OnLeftRoom() { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    void OnJoinRoomFailed(short returnCode, string message) { }

    void OnJoinRandomFailed(short returnCode, string message) { }

    void OnDisconnected(DisconnectCause cause) { }

    void OnPlayerEnteredRoom(NetPlayer newPlayer) { }

    void OnPlayerLeftRoom(NetPlayer otherPlayer) { }

    /// <summary><paramref name="changedProps"/> holds only the keys that changed.</summary>
    void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, PropertyTable changedProps) { }

    void OnMasterClientSwitched(NetPlayer newMasterClient) { }
}
