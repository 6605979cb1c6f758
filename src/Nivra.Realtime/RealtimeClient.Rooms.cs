using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime;

/// <summary>Lobbies, matchmaking, rooms and player properties.</summary>
public sealed partial class RealtimeClient
{
    private ClientState _stateBeforeJoin;

    public event Action? JoinedLobby;

    public event Action? LeftLobby;

    /// <summary>Rooms of the lobby that changed (all of them right after joining the lobby).</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    /// <summary>Raised for the creator and for everyone who joins.</summary>
    public event Action? JoinedRoom;

    public event Action? LeftRoom;

    public event Action<OperationFailure>? CreateRoomFailed;

    public event Action<OperationFailure>? JoinRoomFailed;

    /// <summary>No open room with a free place; cause <see cref="FailureCause.NoMatchFound"/>.</summary>
    public event Action<OperationFailure>? JoinRandomFailed;

    /// <summary>Any other refused operation (lobby join, properties over the limit, a foreign object).</summary>
    public event Action<OperationFailure>? OperationFailed;

    public event Action<RoomPlayer>? PlayerEntered;

    /// <summary>Raised after his objects were removed.</summary>
    public event Action<RoomPlayer>? PlayerLeft;

    /// <summary>The player and only the keys that changed; the setter gets it too.</summary>
    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;

    public event Action<RoomPlayer>? MasterClientSwitched;

    public string? CurrentLobby { get; private set; }

    public Room? CurrentRoom { get; private set; }

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom;

    /// <summary>Enters a lobby by name (default type); its room list follows.</summary>
    public bool JoinLobby(string name)
    {
        if (!RequireState("JoinLobby", ClientState.ConnectedToMaster, ClientState.InLobby))
            return false;
        State = ClientState.JoiningLobby;
        Send(new JoinLobbyMessage(name, 0));
        return true;
    }

    public bool LeaveLobby()
    {
        if (!RequireState("LeaveLobby", ClientState.InLobby))
            return false;
        Send(LeaveLobbyMessage.Instance);
        return true;
    }

    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        return StartJoin("CreateRoom", new CreateRoomMessage(name, options.MaxPlayers, options.IsVisible, options.IsOpen));
    }

    public bool JoinRoom(string name) => StartJoin("JoinRoom", new JoinRoomMessage(name));

    /// <summary>Joins any open room of the current lobby with a free place.</summary>
    public bool JoinRandomRoom() => StartJoin("JoinRandomRoom", JoinRandomRoomMessage.Instance);

    /// <summary>Leaves the room: every object of the room is destroyed here, then <see cref="LeftRoom"/> and <see cref="ConnectedToMaster"/> follow.</summary>
    public bool LeaveRoom()
    {
        if (!RequireState("LeaveRoom", ClientState.InRoom))
            return false;
        State = ClientState.LeavingRoom;
        Send(LeaveRoomMessage.Instance);
        return true;
    }

    /// <summary>Merges the keys into the local player's table; in a room every client, this one included, is told.</summary>
    public void SetCustomProperties(PropertyTable changes)
    {
        LocalPlayer.CustomProperties.Merge(changes);
        if (State == ClientState.InRoom)
            Send(new SetPropertiesMessage(changes));
    }

    internal void SendRoomFlags(bool isOpen, bool isVisible) => Send(new SetRoomFlagsMessage(isOpen, isVisible));

    private bool StartJoin(string operation, IMessage message)
    {
        if (!RequireState(operation, ClientState.ConnectedToMaster, ClientState.InLobby))
            return false;
        _stateBeforeJoin = State;
        _lastJoin = message;
        State = ClientState.JoiningRoom;
        Send(message);
        return true;
    }

    private bool RequireState(string operation, params ClientState[] allowed)
    {
        if (Array.IndexOf(allowed, State) >= 0)
            return true;
        Log?.Invoke($"{operation} ignored: the client is {State}");
        return false;
    }

    private void OnOperationFailed(OperationFailedMessage failed)
    {
        if (FailedOnNode(failed))
            return;
        var failure = new OperationFailure(failed.Cause, failed.Reason);
        switch (failed.Operation)
        {
            case MessageId.CreateRoom or MessageId.JoinRoom or MessageId.JoinRandomRoom when State == ClientState.JoiningRoom:
                State = _stateBeforeJoin;
                var handler = failed.Operation switch
                {
                    MessageId.CreateRoom => CreateRoomFailed,
                    MessageId.JoinRoom => JoinRoomFailed,
                    _ => JoinRandomFailed,
                };
                handler?.Invoke(failure);
                break;
            case MessageId.JoinLobby when State == ClientState.JoiningLobby:
                State = ClientState.ConnectedToMaster;
                OperationFailed?.Invoke(failure);
                break;
            case MessageId.Instantiate:
                Log?.Invoke($"instantiate refused: {failed.Reason}");
                OperationFailed?.Invoke(failure);
                break;
            default:
                OperationFailed?.Invoke(failure);
                break;
        }
    }

    private void OnJoinedRoom(JoinedRoomMessage joined)
    {
        CurrentLobby = null;
        var room = new Room(this, joined.RoomName, joined.MaxPlayers, joined.IsOpen, joined.IsVisible)
        {
            MasterClientActor = joined.MasterActor,
        };
        var pending = LocalPlayer.CustomProperties;
        foreach (var record in joined.Players)
        {
            bool isLocal = record.Actor == joined.LocalActor;
            var player = new RoomPlayer(record.Actor, record.NickName, record.Properties, isLocal)
            {
                IsMasterClient = record.Actor == joined.MasterActor,
            };
            room.Add(player);
            if (isLocal)
                LocalPlayer = player;
        }
        CurrentRoom = room;
        _nextViewIndex = 1;
        State = ClientState.InRoom;
        // Properties set before joining travel with the player into the room.
        if (pending.Count > 0)
            SetCustomProperties(pending);
        JoinedRoom?.Invoke();
    }

    private void OnPlayerEntered(PlayerRecord record)
    {
        if (CurrentRoom is null)
            return;
        var player = new RoomPlayer(record.Actor, record.NickName, record.Properties, isLocal: false);
        CurrentRoom.Add(player);
        PlayerEntered?.Invoke(player);
    }

    private void OnPlayerLeft(int actor)
    {
        if (CurrentRoom is not null && CurrentRoom.Remove(actor, out var player))
            PlayerLeft?.Invoke(player!);
    }

    private void OnPropertiesChanged(PropertiesChangedMessage changed)
    {
        if (CurrentRoom?.Find(changed.Actor) is not { } player)
            return;
        player.CustomProperties.Merge(changed.Changes);
        PlayerPropertiesChanged?.Invoke(player, changed.Changes);
    }

    private void OnMasterChanged(int actor)
    {
        if (CurrentRoom is null)
            return;
        CurrentRoom.MasterClientActor = actor;
        foreach (var player in CurrentRoom.Players.Values)
            player.IsMasterClient = player.ActorNumber == actor;
        if (CurrentRoom.Find(actor) is { } master)
            MasterClientSwitched?.Invoke(master);
    }

    private void OnLeftRoom()
    {
        ClearRoom(raiseDestroyed: true);
        if (_master is not null)
        {
            // The room was on another node: back to the master, whose welcome raises ConnectedToMaster.
            ReturnToMaster();
            LeftRoom?.Invoke();
            return;
        }
        State = ClientState.ConnectedToMaster;
        LeftRoom?.Invoke();
        ConnectedToMaster?.Invoke();
    }

    private void ClearRoom(bool raiseDestroyed)
    {
        var objects = _objects.Values.ToList();
        _objects.Clear();
        foreach (var obj in objects)
        {
            obj.IsAlive = false;
            if (raiseDestroyed)
                ObjectDestroyed?.Invoke(obj);
        }
        CurrentRoom = null;
        LocalPlayer = new RoomPlayer(0, _nickName, new PropertyTable(LocalPlayer.CustomProperties), isLocal: true);
    }
}
