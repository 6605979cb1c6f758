/*
 * Takes each client message to its handler, and itself handles hellos, nickname changes and lobby
 * membership. HandleMessage lets a session in the Handshake state do nothing but say hello;
 * OnHello then moves it to Master, and joining or leaving a lobby moves it between Master and
 * InLobby. A joining player first gets the lobby's whole listing, and later changes reach him when
 * FlushRoomList empties the lobby's Changed set. Both go through RoomListPayloads, which splits
 * them by size. The methods share the session's state and the lobby tables without taking a lock.
 */
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Checks;
using Nivra.Realtime.Server.Rooms;

namespace Nivra.Realtime.Server;

/// <summary>Routing of client messages, the handshake and lobbies.</summary>
public sealed partial class RoomServer
{
    private void HandleMessage(Session session, IMessage message, byte[] raw)
    {
        if (session.State == SessionState.Handshake)
        {
            if (message is HelloMessage hello)
                OnHello(session, hello, null);
            else if (message is HelloWithTokenMessage signed)
                OnHello(session, signed.AsHello(), signed.RoomToken);
            else
                session.Connection.Close(DisconnectCause.ProtocolViolation, $"{message.Id} before the handshake");
            // Without this return a hello that was just handled would reach the switch below and
            // be closed as a second handshake.
            return;
        }
        // A message type with no case is ignored and the connection stays open. Only the handshake
        // state is ruled out by now, so whether the session is in a lobby or a room is for the
        // handlers to check.
        switch (message)
        {
            case HelloMessage or HelloWithTokenMessage:
                session.Connection.Close(DisconnectCause.ProtocolViolation, "second handshake");
                break;
            case PingMessage ping:
                session.Send(new PongMessage(ping.ClientTime));
                break;
            case SetNickNameMessage nick:
                OnSetNickName(session, nick.NickName);
                break;
            case JoinLobbyMessage join:
                OnJoinLobby(session, join);
                break;
            case LeaveLobbyMessage:
                OnLeaveLobby(session);
                break;
            case CreateRoomMessage create:
                OnCreateRoom(session, create);
                break;
            case JoinRoomMessage join:
                OnJoinRoom(session, join.RoomName);
                break;
            case JoinRandomRoomMessage:
                OnJoinRandomRoom(session);
                break;
            case LeaveRoomMessage:
                OnLeaveRoom(session);
                break;
            case SetPropertiesMessage set:
                OnSetProperties(session, set.Changes);
                break;
            case SetRoomFlagsMessage flags:
                OnSetRoomFlags(session, flags);
                break;
            case InstantiateMessage create:
                OnInstantiate(session, create);
                break;
            case DestroyMessage destroy:
                OnDestroy(session, destroy.ViewId);
                break;
            case DestroyPlayerObjectsMessage destroyAll:
                OnDestroyPlayerObjects(session, destroyAll.Actor);
                break;
            case RequestOwnershipMessage take:
                OnRequestOwnership(session, take.ViewId);
                break;
            case TransferOwnershipMessage transfer:
                OnTransferOwnership(session, transfer);
                break;
            case RpcMessage rpc:
                OnRpc(session, rpc);
                break;
            case ObjectStateMessage state:
                // The raw bytes go along because the handler relays them as they came instead of
                // encoding the state again.
                OnObjectState(session, state, raw);
                break;
            case VoiceFrameMessage voice:
                OnVoiceFrame(session, voice);
                break;
            case KickPlayerMessage kick:
                OnKickPlayer(session, kick);
                break;
        }
    }

    /// <summary>
    /// Refuses one operation and leaves the connection open. It does not end the handler, so a
    /// caller that must stop has to return after it.
    /// </summary>
    private static void Fail(Session session, MessageId operation, FailureCause cause, string reason) =>
        session.Send(new OperationFailedMessage(operation, cause, reason));

    /// <summary>
    /// Both ends count: 1 to MaxNameLength characters. The nickname and lobby checks below test
    /// only the upper limit, so an empty lobby name passes there.
    /// </summary>
    private bool ValidName(string name) => name.Length > 0 && name.Length <= _options.MaxNameLength;

    private void OnHello(Session session, HelloMessage hello, string? roomToken)
    {
        string? refusal = null;
        // Only the first mismatch is reported: a client with both a wrong protocol and a wrong
        // application hears about the protocol.
        if (hello.ProtocolVersion != ProtocolConstants.Version)
            refusal = $"protocol version {hello.ProtocolVersion} is not served here (server speaks {ProtocolConstants.Version})";
        else if (hello.AppId != _options.AppId || hello.AppVersion != _options.AppVersion)
            refusal = $"application '{hello.AppId}' version '{hello.AppVersion}' is not served here (server runs version '{_options.AppVersion}')";
        if (refusal is not null)
        {
            Log(RealtimeLogLevel.Information, $"{session} refused: {refusal}");
            session.Connection.Close(DisconnectCause.VersionRefused, refusal);
            return;
        }
        // The name is set before Admit, which therefore sees it already clipped. If Admit returns
        // false, the state is not advanced and no welcome goes out.
        session.NickName = Clip(hello.NickName);
        if (!Admit(session, roomToken))
            return;
        session.State = SessionState.Master;
        session.Send(new WelcomeMessage(ProtocolConstants.Version));
    }

    /// <summary>
    /// A name that is too long at the handshake is cut, not refused as in OnSetNickName: with a
    /// limit of 4, "abcdef" becomes "abcd".
    /// </summary>
    private string Clip(string name) => name.Length <= _options.MaxNameLength ? name : name[.._options.MaxNameLength];

    private void OnSetNickName(Session session, string nickName)
    {
        if (nickName.Length > _options.MaxNameLength)
        {
            Fail(session, MessageId.SetNickName, FailureCause.InvalidArgument, $"nickname longer than {_options.MaxNameLength} characters");
            return;
        }
        if (!RelayedText.IsClean(nickName))
        {
            Fail(session, MessageId.SetNickName, FailureCause.InvalidArgument, "nicknames take no control or direction characters");
            return;
        }
        if (!MayRename(session, nickName))
            return;
        session.NickName = nickName;
        // No one is excepted from this broadcast, so in a room it also serves as the sender's
        // confirmation; outside a room a successful change gets no reply.
        if (session.Room is { } room)
            room.Broadcast(new NickNameChangedMessage(session.Actor, nickName));
    }

    private void OnJoinLobby(Session session, JoinLobbyMessage join)
    {
        // InLobby is accepted too, so a player can go straight from one lobby to another without
        // leaving first.
        if (session.State is not (SessionState.Master or SessionState.InLobby))
        {
            Fail(session, MessageId.JoinLobby, FailureCause.InvalidState, "leave the room before joining a lobby");
            return;
        }
        if (join.LobbyType != 0 || join.LobbyName.Length > _options.MaxNameLength)
        {
            Fail(session, MessageId.JoinLobby, FailureCause.InvalidArgument, "unknown lobby type or name too long");
            return;
        }
        // Leaving the old lobby first keeps the session from being a member of two, which would
        // send it both lobbies' changes.
        session.Lobby?.Members.Remove(session);
        var lobby = GetLobby(join.LobbyName);
        lobby.Members.Add(session);
        session.Lobby = lobby;
        session.State = SessionState.InLobby;
        session.Send(new JoinedLobbyMessage(lobby.Name));
        // The full starting list: this node's visible rooms, then those RemoteListing adds for the
        // same lobby name.
        var listed = lobby.Rooms.Values.Where(r => r.IsVisible).Select(r => r.ToInfo(removed: false)).Concat(RemoteListing(lobby.Name)).ToList();
        foreach (var payload in RoomListPayloads(listed))
            session.Send(payload);
    }

    private void OnLeaveLobby(Session session)
    {
        if (session.State != SessionState.InLobby)
        {
            Fail(session, MessageId.LeaveLobby, FailureCause.InvalidState, "not in a lobby");
            return;
        }
        // Lobby is set here because OnJoinLobby assigns it before it sets InLobby; the two must
        // change together.
        session.Lobby!.Members.Remove(session);
        session.Lobby = null;
        session.State = SessionState.Master;
        session.Send(LeftLobbyMessage.Instance);
    }

    /// <summary>
    /// A lobby comes into being the first time its name is asked for.
    /// </summary>
    private Lobby GetLobby(string name)
    {
        if (!_lobbies.TryGetValue(name, out var lobby))
            _lobbies[name] = lobby = new Lobby(name);
        return lobby;
    }

    private void FlushRoomList(Lobby lobby)
    {
        if (lobby.Changed.Count == 0)
            return;
        if (lobby.Members.Count > 0)
        {
            // Each payload is encoded once and the same one goes to every member.
            foreach (var payload in RoomListPayloads(lobby.Changed.Values.ToList()))
            {
                foreach (var member in lobby.Members)
                    member.Send(payload);
            }
        }
        // Cleared even when nobody is listening: whoever joins later gets the current rooms from
        // the full listing, not from these changes.
        lobby.Changed.Clear();
    }

    /// <summary>A list of rooms as as many RoomList messages as it takes for each to fit the message limit.</summary>
    private List<EncodedMessage> RoomListPayloads(IReadOnlyList<RoomInfo> rooms)
    {
        const int listHeader = 1 + 4;
        var payloads = new List<EncodedMessage>();
        var part = new List<RoomInfo>();
        int size = listHeader;
        foreach (var room in rooms)
        {
            int entry = RoomListMessage.EntryBytes(room);
            // With a limit of 100 and entries of 40, 50 and 30 bytes, size goes 5, 45, 95; the
            // third would make 125, so the first two are sent off and the third starts a new part
            // at 35. The count check lets an entry that is over the limit by itself go alone, with
            // no empty message before it.
            if (part.Count > 0 && size + entry > _options.MaxMessageBytes)
            {
                payloads.Add(EncodedMessage.Of(new RoomListMessage(part)));
                part = [];
                size = listHeader;
            }
            part.Add(room);
            size += entry;
        }
        // No rooms still gives one empty list, so a player joining an empty lobby gets an answer.
        if (part.Count > 0 || payloads.Count == 0)
            payloads.Add(EncodedMessage.Of(new RoomListMessage(part)));
        return payloads;
    }
}
