/*
 * Applies one decoded server message to the client's state, then lets the game know through
 * events. The switch takes the first case that matches, so guarded cases must stay above the plain
 * case of the same type. Two guards call into the code that follows redirects between nodes, which
 * can consume a welcome or a lobby answer before the game sees it. Where a case both changes state
 * and raises an event here, the state is set first, so handlers read the new values. A message
 * that matches no case has no effect.
 */
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime;

/// <summary>Applies one server message to the client's view of the world and raises its event.</summary>
public sealed partial class RealtimeClient
{
    private void Apply(IMessage message)
    {
        switch (message)
        {
            // This guard has side effects: it may send the pending join or re-enter the lobby, and
            // returns true only when the welcome needs no ConnectedToMaster.
            case WelcomeMessage when OnArrivedAtNode():
                break;
            case WelcomeMessage:
                State = ClientState.ConnectedToMaster;
                ConnectedToMaster?.Invoke();
                break;
            case OperationFailedMessage failed:
                OnOperationFailed(failed);
                break;
            // Clears a one-shot flag and leaves State alone, since FailedOnNode only recognises a
            // refusal while State is JoiningRoom.
            case JoinedLobbyMessage when JoinedLobbyQuietly():
                break;
            case JoinedLobbyMessage lobby:
                CurrentLobby = lobby.LobbyName;
                State = ClientState.InLobby;
                JoinedLobby?.Invoke();
                // Raises a refusal kept from the node, if any, once the player is back in his
                // lobby.
                RaiseFailureFromNode();
                break;
            case LeftLobbyMessage:
                CurrentLobby = null;
                State = ClientState.ConnectedToMaster;
                LeftLobby?.Invoke();
                break;
            case RoomListMessage list:
                if (State == ClientState.InLobby)
                    RoomListUpdated?.Invoke(list.Rooms);
                break;
            case JoinedRoomMessage joined:
                OnJoinedRoom(joined);
                break;
            case PlayerEnteredMessage entered:
                OnPlayerEntered(entered.Player);
                break;
            case PlayerLeftMessage left:
                OnPlayerLeft(left.Actor);
                break;
            case PropertiesChangedMessage changed:
                OnPropertiesChanged(changed);
                break;
            case NickNameChangedMessage renamed:
                if (CurrentRoom?.Find(renamed.Actor) is { } player)
                    player.NickName = renamed.NickName;
                break;
            case MasterChangedMessage master:
                OnMasterChanged(master.Actor);
                break;
            case RoomRenamedMessage renamed when CurrentRoom is { } room:
                // Logged before the assignment, while room.Name still holds the old name.
                Log?.Invoke($"room '{room.Name}' is now '{renamed.Name}' (its name was taken while its node was cut off)");
                room.Name = renamed.Name;
                break;
            case RoomFlagsChangedMessage flags:
                CurrentRoom?.SetFlags(flags.IsOpen, flags.IsVisible);
                break;
            case ObjectCreatedMessage created:
                OnObjectCreated(created);
                break;
            case ObjectDestroyedMessage destroyed:
                // Does nothing for an id already removed, as after a local Destroy, so
                // ObjectDestroyed is not raised twice.
                RemoveObject(destroyed.ViewId);
                break;
            case OwnershipChangedMessage owner:
                OnOwnershipChanged(owner);
                break;
            case RpcEventMessage rpc:
                OnRpc(rpc);
                break;
            case VoiceFrameMessage voice:
                OnVoiceFrame(voice);
                break;
            case ObjectStateMessage state:
                OnObjectState(state);
                break;
            case PongMessage pong:
                // ClientTime is our own clock echoed back: 12.00 sent and 12.08 now gives 0.08.
                RoundTripTime = Math.Max(0, Now() - pong.ClientTime);
                break;
            case LeftRoomMessage:
                OnLeftRoom();
                break;
            case RedirectMessage redirect:
                OnRedirect(redirect);
                break;
            case KickVoidedMessage voided:
                KickVoided?.Invoke(voided.Voucher);
                break;
        }
    }
}
