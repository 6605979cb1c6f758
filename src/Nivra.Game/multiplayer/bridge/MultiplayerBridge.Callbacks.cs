/*
 * Connects the room server client's events to the bridge and passes them on to listening
 * components. Awake calls Subscribe once Service is set, and OnDestroy calls Unsubscribe. In
 * between, a handler first brings the bridge's own state up to date (player cache, views, address
 * index), then gives Broadcast a lambda, which Deliver runs on one listener at a time. Object
 * creation and destruction go to handlers that build or remove engine objects instead.
 */
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

// The client's events, turned into engine objects and the callbacks of the listening components.
public sealed partial class MultiplayerBridge
{
    private void Subscribe()
    {
        // A second subscription would make each handler run twice per event, so the flag makes
        // repeated calls harmless.
        if (_subscribed)
            return;
        _subscribed = true;
        var s = Service;
        s.Connected += OnConnected;
        s.ConnectedToMaster += OnConnectedToMaster;
        s.Disconnected += OnDisconnected;
        s.JoinedLobby += OnJoinedLobby;
        s.LeftLobby += OnLeftLobby;
        s.RoomListUpdated += OnRoomListUpdated;
        s.JoinedRoom += OnJoinedRoom;
        s.LeftRoom += OnLeftRoom;
        s.CreateRoomFailed += OnCreateRoomFailed;
        s.JoinRoomFailed += OnJoinRoomFailed;
        s.JoinRandomFailed += OnJoinRandomFailed;
        s.PlayerEntered += OnPlayerEntered;
        s.PlayerLeft += OnPlayerLeft;
        s.PlayerPropertiesChanged += OnPlayerPropertiesChanged;
        s.MasterClientSwitched += OnMasterClientSwitched;
        s.ObjectCreated += OnObjectCreated;
        s.ObjectDestroyed += OnObjectDestroyed;
        s.RpcReceived += OnRpc;
        s.KickVoided += OnKickVoided;
    }

    /// <summary>
    /// Mirrors Subscribe: an event added there needs its removal here, or the service keeps a
    /// reference to a destroyed bridge and goes on calling it.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        var s = Service;
        s.Connected -= OnConnected;
        s.ConnectedToMaster -= OnConnectedToMaster;
        s.Disconnected -= OnDisconnected;
        s.JoinedLobby -= OnJoinedLobby;
        s.LeftLobby -= OnLeftLobby;
        s.RoomListUpdated -= OnRoomListUpdated;
        s.JoinedRoom -= OnJoinedRoom;
        s.LeftRoom -= OnLeftRoom;
        s.CreateRoomFailed -= OnCreateRoomFailed;
        s.JoinRoomFailed -= OnJoinRoomFailed;
        s.JoinRandomFailed -= OnJoinRandomFailed;
        s.PlayerEntered -= OnPlayerEntered;
        s.PlayerLeft -= OnPlayerLeft;
        s.PlayerPropertiesChanged -= OnPlayerPropertiesChanged;
        s.MasterClientSwitched -= OnMasterClientSwitched;
        s.ObjectCreated -= OnObjectCreated;
        s.ObjectDestroyed -= OnObjectDestroyed;
        s.RpcReceived -= OnRpc;
        s.KickVoided -= OnKickVoided;
    }

    /// <summary>
    /// Listeners are called through the interface, so one that does not implement this event runs
    /// the empty default body.
    /// </summary>
    private void OnConnected() => Broadcast(c => c.OnConnected());

    private void OnConnectedToMaster() => Broadcast(c => c.OnConnectedToMaster());

    private void OnDisconnected(DisconnectCause cause)
    {
        // TrimEnd drops the space left at the end when there is no detail.
        Log.Info(Channel, $"disconnected: {cause} {Service.LastDisconnectDetail}".TrimEnd());
        // A server that is gone or broke off: the next connection tries the next address, when there is one.
        if (cause is DisconnectCause.ConnectFailed or DisconnectCause.TransportError or DisconnectCause.Timeout)
            _addressIndex++;
        // Runs before the broadcast, so listeners find the view table and player cache already
        // emptied. Connect takes the address index modulo the address count: with two addresses,
        // index 1 picks the second and 2 the first again.
        ForgetRoom();
        Broadcast(c => c.OnDisconnected(cause));
    }

    private void OnJoinedLobby() => Broadcast(c => c.OnJoinedLobby());

    private void OnLeftLobby() => Broadcast(c => c.OnLeftLobby());

    private void OnRoomListUpdated(IReadOnlyList<RoomInfo> rooms) => Broadcast(c => c.OnRoomListUpdate(rooms));

    private void OnJoinedRoom()
    {
        Log.Info(Channel, $"joined room '{Service.CurrentRoom?.Name}' as actor #{Service.LocalPlayer.ActorNumber}");
        Broadcast(c => c.OnJoinedRoom());
    }

    private void OnLeftRoom()
    {
        ForgetRoom();
        Broadcast(c => c.OnLeftRoom());
    }

    /// <summary>
    /// The cause goes out as its numeric value and must fit a short to arrive unchanged.
    /// </summary>
    private void OnCreateRoomFailed(OperationFailure failure) => Broadcast(c => c.OnCreateRoomFailed((short)failure.Cause, failure.Message));

    private void OnJoinRoomFailed(OperationFailure failure) => Broadcast(c => c.OnJoinRoomFailed((short)failure.Cause, failure.Message));

    private void OnJoinRandomFailed(OperationFailure failure) => Broadcast(c => c.OnJoinRandomFailed((short)failure.Cause, failure.Message));

    private void OnPlayerEntered(RoomPlayer player)
    {
        var wrapped = Wrap(player);
        Broadcast(c => c.OnPlayerEnteredRoom(wrapped));
    }

    private void OnPlayerLeft(RoomPlayer player)
    {
        // Wrapped before the removal, so listeners get the same NetPlayer they already hold;
        // wrapping afterwards would create a new one and put it back in the cache.
        var wrapped = Wrap(player);
        _players.Remove(player.ActorNumber);
        Broadcast(c => c.OnPlayerLeftRoom(wrapped));
    }

    private void OnPlayerPropertiesChanged(RoomPlayer player, PropertyTable changed)
    {
        var wrapped = Wrap(player);
        Broadcast(c => c.OnPlayerPropertiesUpdate(wrapped, changed));
    }

    private void OnMasterClientSwitched(RoomPlayer player)
    {
        var wrapped = Wrap(player);
        Broadcast(c => c.OnMasterClientSwitched(wrapped));
    }

    /// <summary>
    /// After this, Wrap builds new NetPlayer instances, so references kept from the old room no
    /// longer compare equal.
    /// </summary>
    private void ForgetRoom()
    {
        ForgetViews();
        _players.Clear();
    }

    /// <summary>Every enabled component of every loaded scene (and the kept objects) that listens.</summary>
    private static void Broadcast(Action<INetworkCallbacks> callback)
    {
        foreach (var listener in GameObject.FindObjectsOfType<INetworkCallbacks>())
        {
            // Checked just before each delivery, so a component that an earlier listener disabled
            // during this broadcast is skipped.
            if (listener is Component { IsActiveAndEnabled: true })
                Deliver(listener, callback);
        }
    }

    // One listener's fault must not keep the event from the others.
    private static void Deliver<T>(T listener, Action<T> callback)
    {
        try
        {
            callback(listener);
        }
        catch (Exception ex)
        {
            // The exception ends here and the caller is not told; OnObjectCreated relies on this
            // too for its instantiate callbacks.
            Log.Error(Channel, $"{listener?.GetType().Name} failed in a multiplayer callback", ex);
        }
    }
}
