/*
 * Moves players between the lobby state and rooms, and keeps what a room knows about them. Each
 * handler checks the session's state and the limits first, answers a refusal through Fail, and
 * only then changes anything. Creating and joining end in AddToRoom, while leaving, replacement by
 * a second connection and a closed connection end in RemoveFromRoom, so these two hold the order
 * in which room, session, relay copy and lobby listing change. The rooms sit both in _rooms and in
 * their lobby's table, and the two must change together. No locks are taken, so the code must run
 * on the logic thread.
 */
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Rooms;

namespace Nivra.Realtime.Server;

/// <summary>Matchmaking, joining and leaving rooms, player properties and room flags.</summary>
public sealed partial class RoomServer
{
    /// <summary>
    /// Gate for the three matchmaking requests. It sends the failure itself, so a caller that gets
    /// false just returns and must not answer again.
    /// </summary>
    private bool CanMatch(Session session, MessageId operation)
    {
        if (session.State is SessionState.Master or SessionState.InLobby)
            return true;
        Fail(session, operation, FailureCause.InvalidState, "already in a room");
        return false;
    }

    /// <summary>
    /// A name already taken on this node goes to CreateHere even in a cluster: that method refuses
    /// it with RoomNameInUse, and the cluster need not be asked.
    /// </summary>
    private void OnCreateRoom(Session session, CreateRoomMessage create)
    {
        if (!CanMatch(session, MessageId.CreateRoom))
            return;
        if (!ValidName(create.RoomName))
            Fail(session, MessageId.CreateRoom, FailureCause.InvalidArgument, $"room names are 1 to {_options.MaxNameLength} characters");
        else if (create.MaxPlayers < 1 || create.MaxPlayers > _options.MaxPlayersPerRoom)
            Fail(session, MessageId.CreateRoom, FailureCause.InvalidArgument, $"max players must be 1 to {_options.MaxPlayersPerRoom}");
        else if (IsClusterNode && !_rooms.ContainsKey(create.RoomName))
            CreateInCluster(session, create);
        else
            CreateHere(session, create);
    }

    private void CreateHere(Session session, CreateRoomMessage create)
    {
        if (_rooms.ContainsKey(create.RoomName))
            Fail(session, MessageId.CreateRoom, FailureCause.RoomNameInUse, $"a room named '{create.RoomName}' exists already");
        else if (_rooms.Count >= _options.MaxRooms)
            Fail(session, MessageId.CreateRoom, FailureCause.LimitReached, "the server holds its maximum number of rooms");
        else
        {
            // Read before AddToRoom, which clears session.Lobby. OnJoinRandomRoom uses the same
            // fallback, so a room made by a player outside any lobby can be found by another such
            // player.
            var lobby = session.Lobby ?? GetLobby("");
            var room = new ServerRoom(create.RoomName, lobby, create.MaxPlayers, create.IsOpen, create.IsVisible);
            // Entered in both tables before the creator joins, since AddToRoom already marks the
            // room as changed in its lobby. RemoveFromRoom takes it out of both.
            _rooms[room.Name] = room;
            lobby.Rooms[room.Name] = room;
            AddToRoom(session, room);
        }
    }

    /// <summary>
    /// Visibility is not checked: a hidden room can still be joined by name, and only the random
    /// join passes it over. For a name unknown here, the failure is sent only when TryRedirectJoin
    /// returns false.
    /// </summary>
    private void OnJoinRoom(Session session, string roomName)
    {
        if (!CanMatch(session, MessageId.JoinRoom))
            return;
        if (!_rooms.TryGetValue(roomName, out var room))
        {
            if (!TryRedirectJoin(session, roomName))
                Fail(session, MessageId.JoinRoom, FailureCause.RoomNotFound, $"no room named '{roomName}'");
        }
        else if (!room.IsOpen)
            Fail(session, MessageId.JoinRoom, FailureCause.RoomClosed, $"room '{roomName}' is closed");
        else if (room.IsFull)
            Fail(session, MessageId.JoinRoom, FailureCause.RoomFull, $"room '{roomName}' is full");
        else
            AddToRoom(session, room);
    }

    private void OnJoinRandomRoom(Session session)
    {
        if (!CanMatch(session, MessageId.JoinRandomRoom))
            return;
        var lobby = session.Lobby ?? GetLobby("");
        // A fixed list, so the count tested and the index drawn below refer to the same rooms.
        // While _draining is set it is empty, whatever rooms the lobby holds.
        var candidates = lobby.Rooms.Values.Where(r => r.IsOpen && r.IsVisible && !r.IsFull && !_draining).ToList();
        // Asked even when there are local candidates; true means the request has been dealt with
        // and nothing more may be sent for it.
        if (TryRedirectRandom(session, lobby, hasLocalCandidate: candidates.Count > 0))
            return;
        if (candidates.Count == 0)
            Fail(session, MessageId.JoinRandomRoom, FailureCause.NoMatchFound, "no match found");
        else
            AddToRoom(session, candidates[_random.Next(candidates.Count)]);
    }

    private void OnLeaveRoom(Session session)
    {
        if (session.Room is null)
            Fail(session, MessageId.LeaveRoom, FailureCause.InvalidState, "not in a room");
        else
            RemoveFromRoom(session, tellLeaver: true);
    }

    private void OnSetProperties(Session session, PropertyTable changes)
    {
        if (session.Room is not { } room)
        {
            Fail(session, MessageId.SetProperties, FailureCause.InvalidState, "player properties are kept only in a room");
            return;
        }
        // Merged into a copy, so a refusal by either limit leaves the player's present table as it
        // was. Both limits apply to the merged result, not to the changes alone.
        var merged = new PropertyTable(session.Properties);
        merged.Merge(changes);
        if (merged.Count > _options.MaxPropertiesPerPlayer)
        {
            Fail(session, MessageId.SetProperties, FailureCause.LimitReached, $"more than {_options.MaxPropertiesPerPlayer} properties");
            return;
        }
        int budget = PropertyBytesPerPlayer(room);
        int size = TableBytes(merged);
        if (size > budget)
        {
            Fail(session, MessageId.SetProperties, FailureCause.LimitReached,
                $"the properties would take {size} bytes; a player of a room for {room.MaxPlayers} keeps at most {budget}");
            return;
        }
        session.Properties = merged;
        // Only the changes travel, not the whole table; a later joiner gets the merged one from
        // session.Properties in AddToRoom.
        room.Broadcast(new PropertiesChangedMessage(session.Actor, changes));
    }

    /// <summary>
    /// Both flags are replaced at once, so a client changing one must send the other's present
    /// value too. Closing a room stops new joins but leaves its players in place.
    /// </summary>
    private void OnSetRoomFlags(Session session, SetRoomFlagsMessage flags)
    {
        if (session.Room is not { } room || room.MasterActor != session.Actor)
        {
            Fail(session, MessageId.SetRoomFlags, FailureCause.NotAllowed, "only the master client changes the room");
            return;
        }
        room.IsOpen = flags.IsOpen;
        room.IsVisible = flags.IsVisible;
        room.Broadcast(new RoomFlagsChangedMessage(flags.IsOpen, flags.IsVisible));
        room.Lobby.MarkChanged(room);
    }

    /// <summary>Puts the player in the room; he gets every table first, then the objects, then the buffered calls.</summary>
    private void AddToRoom(Session session, ServerRoom room)
    {
        session.Lobby?.Members.Remove(session);
        session.Lobby = null;
        // Numbers only count up and are not handed back on leaving: if NextActor is 5, the joiner
        // is 5 and the next one 6, even when 5 has left by then.
        session.Actor = room.NextActor++;
        session.Room = room;
        session.State = SessionState.InRoom;
        session.Properties = new PropertyTable();
        // Tested before the player is added, so the first one in becomes master and JoinedRoom
        // below already carries the right number.
        if (room.Players.Count == 0)
            room.MasterActor = session.Actor;
        room.Players[session.Actor] = session;

        // The joiner is in Players by now, so the list includes his own record.
        var players = room.Players.Values.Select(p => new PlayerRecord(p.Actor, p.NickName, p.Properties)).ToList();
        session.Send(new JoinedRoomMessage(room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, session.Actor, room.MasterActor, players));
        // Objects and buffered calls can be megabytes: they leave paced, with what happens meanwhile queued behind them.
        session.StartReplay();
        foreach (var obj in room.ObjectOrder)
            session.Send(obj.ToCreatedMessage());
        foreach (var call in room.BufferedCalls)
            session.Send(call.Call);
        session.ReplayFilled();
        _replaying.Add(session);

        var entered = new PlayerEnteredMessage(new PlayerRecord(session.Actor, session.NickName, session.Properties));
        room.Broadcast(entered, except: session.Actor);
        room.Lobby.MarkChanged(room);
        // The relay copy is published with the new player in it before the session and connection
        // are tied to the room; RemoveFromRoom unties them first and publishes after.
        room.PublishRelay();
        session.RelayRoom = room;
        session.Connection.RelaySession = session;

        // One account is one player of a room: a second connection of it (a reconnect before the old one
        // timed out, or a copied token) takes the place of the first. Done last, so the room is never empty.
        if (session.PlayerId is { } playerId && room.Players.Values.FirstOrDefault(p => p != session && p.PlayerId == playerId) is { } earlier)
        {
            Log(RealtimeLogLevel.Information, $"{earlier} replaced by {session.Connection}: the same account joined again");
            // Removed here rather than left to the closing connection: OnSessionClosed will then
            // find Room null and not remove him a second time. If he was master, the role passes
            // on in this call.
            RemoveFromRoom(earlier, tellLeaver: true);
            earlier.Connection.Close(DisconnectCause.KickedByServer, "this account joined the room from another connection");
        }
    }

    /// <summary>Takes the player out: his objects go, objects he took over return to their creators, then the others are told.</summary>
    private void RemoveFromRoom(Session session, bool tellLeaver)
    {
        var room = session.Room!;
        int actor = session.Actor;
        session.Connection.RelaySession = null;
        session.RelayRoom = null;
        room.Players.Remove(actor);
        room.PublishRelay();

        // Copied with ToList because RemoveObject changes the collection being walked. The next
        // loop only sets OwnerActor, so it can walk ObjectOrder directly.
        foreach (var obj in room.ObjectOrder.Where(o => o.CreatorActor == actor).ToList())
        {
            room.RemoveObject(obj);
            room.Broadcast(new ObjectDestroyedMessage(obj.ViewId));
        }
        // The leaver's own creations are gone by now, so no object found here can be handed back
        // to him.
        foreach (var obj in room.ObjectOrder.Where(o => o.OwnerActor == actor))
        {
            obj.OwnerActor = obj.CreatorActor;
            room.Broadcast(new OwnershipChangedMessage(obj.ViewId, obj.OwnerActor, actor));
        }
        // Published again, since objects and owners have changed since the first time.
        room.PublishRelay();
        room.RemoveBufferedCalls(c => c.SenderActor == actor);
        room.Broadcast(new PlayerLeftMessage(actor));

        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Name);
            room.Lobby.Rooms.Remove(room.Name);
            room.Lobby.MarkChanged(room, removed: true);
            OnLocalRoomClosed(room);
        }
        else
        {
            // Reached only with players left, so First always finds a new master.
            if (room.MasterActor == actor)
            {
                room.MasterActor = room.Players.Keys.First();
                room.Broadcast(new MasterChangedMessage(room.MasterActor));
            }
            room.Lobby.MarkChanged(room);
        }

        // Reset only now, because the steps above still needed the room. The replay is dropped
        // before LeftRoom is sent, so that notice does not wait behind objects of a room he has
        // left.
        session.DropReplay();
        session.Room = null;
        session.Actor = 0;
        session.Properties = new PropertyTable();
        session.State = SessionState.Master;
        if (tellLeaver)
            session.Send(LeftRoomMessage.Instance);
    }

    /// <summary>
    /// A joiner gets every player's table in one JoinedRoom, which must fit the message limit: a room for
    /// more players leaves each of them less (names and record headers reserved at their longest).
    /// </summary>
    private int PropertyBytesPerPlayer(ServerRoom room)
    {
        int longestName = 4 + 3 * _options.MaxNameLength;
        int roomHeader = 1 + longestName + 3 + 4 + 4 + 4;
        int recordHeader = 4 + longestName;
        // Integer division rounds down, so the shares together stay within the message. With names
        // up to 32, messages of 65,536 bytes and 10 players: longestName is 100, roomHeader 116,
        // recordHeader 104, and the share is 65,420 / 10 - 104 = 6,438 bytes.
        int share = (_options.MaxMessageBytes - roomHeader) / Math.Max(1, (int)room.MaxPlayers) - recordHeader;
        return Math.Min(_options.MaxPropertyBytesPerPlayer, share);
    }

    /// <summary>
    /// Measures by encoding the table with the codec, so the size compared with the budget is that
    /// of real output, not an estimate.
    /// </summary>
    private static int TableBytes(PropertyTable table)
    {
        var writer = new PacketWriter(256);
        ValueCodec.WriteTableBody(writer, table);
        return writer.Length;
    }

    /// <summary>Hands out paced replays; run after each batch and on the ticker, before the flush.</summary>
    private void PumpReplays()
    {
        // Walked from the end so that RemoveAt does not skip an entry: removing index 1 of 3 moves
        // index 2 down, and that one has been visited already.
        for (int i = _replaying.Count - 1; i >= 0; i--)
        {
            var session = _replaying[i];
            if (!session.IsReplaying || session.Connection.IsClosing || session.PumpReplay(_options.ReplayWindowBytes))
                _replaying.RemoveAt(i);
            else if (session.ReplayBacklogBytes > _options.MaxPendingBytes)
                session.Connection.Close(DisconnectCause.TransportError, $"{session.ReplayBacklogBytes} bytes queued behind the replay: the client does not read");
        }
    }
}
