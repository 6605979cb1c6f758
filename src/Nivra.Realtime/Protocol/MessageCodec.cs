/*
 * Converts between message objects and byte payloads in both directions, keeping no state between
 * calls. Encoding asks the message to write its own fields after the id; decoding reads the id
 * first and uses it to pick one static Read, which rebuilds the fields from the same reader. Two
 * public entry points fix which switch is consulted, so the direction is chosen by the caller and
 * not by the bytes. The server's TCP and UDP receive paths call the client-side entry and turn a
 * ProtocolException into a ProtocolViolation close. A new message needs an arm in the switch of
 * each side that receives it.
 */
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Protocol;

/// <summary>
/// Turns messages into payloads (id byte, then fields) and back. The table of readers is fixed here:
/// an id is never mapped to a type by name, and each side accepts only the ids the other side sends.
/// </summary>
public static class MessageCodec
{
    /// <summary>
    /// Adds no length to the payload, so the transport has to keep message boundaries. WriteBody
    /// must write fields in the order the matching Read takes them, because nothing in the payload
    /// names them.
    /// </summary>
    public static byte[] Encode(IMessage message)
    {
        var writer = new PacketWriter();
        writer.WriteByte((byte)message.Id);
        message.WriteBody(writer);
        return writer.ToArray();
    }

    /// <summary>Reads a message a client sent; server events are refused.</summary>
    public static IMessage DecodeFromClient(ReadOnlyMemory<byte> payload) => Decode(payload, fromClient: true);

    /// <summary>Reads a message the server sent; client operations are refused.</summary>
    public static IMessage DecodeFromServer(ReadOnlyMemory<byte> payload) => Decode(payload, fromClient: false);

    /// <summary>
    /// Returns a message or throws; callers never get null for an unknown id.
    /// </summary>
    private static IMessage Decode(ReadOnlyMemory<byte> payload, bool fromClient)
    {
        var reader = new PacketReader(payload);
        // The cast succeeds for any byte, defined in the enum or not, so rejecting bad ids is left
        // to the default arms of the switches.
        var id = (MessageId)reader.ReadByte();
        // An id that belongs only to the other direction ends here too: Welcome sent by a client
        // finds no arm, gives null and throws just as an undefined number would.
        var message = (fromClient ? ReadClientMessage(id, reader) : ReadServerMessage(id, reader))
            ?? throw new ProtocolException($"unknown message id {(byte)id}");
        // Has to follow the body's Read, which advances this same reader; before it, the message's
        // own fields would still be unread.
        reader.EnsureEnd();
        return message;
    }

    /// <summary>
    /// Only the matching arm runs, so a refused id consumes nothing beyond its own byte.
    /// </summary>
    private static IMessage? ReadClientMessage(MessageId id, PacketReader reader) => id switch
    {
        MessageId.Hello => HelloMessage.Read(reader),
        MessageId.SetNickName => SetNickNameMessage.Read(reader),
        MessageId.JoinLobby => JoinLobbyMessage.Read(reader),
        MessageId.LeaveLobby => LeaveLobbyMessage.Read(reader),
        MessageId.CreateRoom => CreateRoomMessage.Read(reader),
        MessageId.JoinRoom => JoinRoomMessage.Read(reader),
        MessageId.JoinRandomRoom => JoinRandomRoomMessage.Read(reader),
        MessageId.LeaveRoom => LeaveRoomMessage.Read(reader),
        MessageId.SetProperties => SetPropertiesMessage.Read(reader),
        MessageId.SetRoomFlags => SetRoomFlagsMessage.Read(reader),
        MessageId.Instantiate => InstantiateMessage.Read(reader),
        MessageId.Destroy => DestroyMessage.Read(reader),
        MessageId.DestroyPlayerObjects => DestroyPlayerObjectsMessage.Read(reader),
        MessageId.RequestOwnership => RequestOwnershipMessage.Read(reader),
        MessageId.Rpc => RpcMessage.Read(reader),
        MessageId.ObjectState => ObjectStateMessage.Read(reader),
        MessageId.Ping => PingMessage.Read(reader),
        MessageId.TransferOwnership => TransferOwnershipMessage.Read(reader),
        MessageId.VoiceFrame => VoiceFrameMessage.Read(reader),
        MessageId.HelloWithToken => HelloWithTokenMessage.Read(reader),
        MessageId.KickPlayer => KickPlayerMessage.Read(reader),
        _ => null,
    };

    /// <summary>
    /// ObjectState and VoiceFrame have arms in both switches with the same Read, so their layout
    /// must suit both directions.
    /// </summary>
    private static IMessage? ReadServerMessage(MessageId id, PacketReader reader) => id switch
    {
        MessageId.Welcome => WelcomeMessage.Read(reader),
        MessageId.DisconnectNotice => DisconnectNoticeMessage.Read(reader),
        MessageId.OperationFailed => OperationFailedMessage.Read(reader),
        MessageId.JoinedLobby => JoinedLobbyMessage.Read(reader),
        MessageId.LeftLobby => LeftLobbyMessage.Read(reader),
        MessageId.RoomList => RoomListMessage.Read(reader),
        MessageId.JoinedRoom => JoinedRoomMessage.Read(reader),
        MessageId.PlayerEntered => PlayerEnteredMessage.Read(reader),
        MessageId.PlayerLeft => PlayerLeftMessage.Read(reader),
        MessageId.PropertiesChanged => PropertiesChangedMessage.Read(reader),
        MessageId.NickNameChanged => NickNameChangedMessage.Read(reader),
        MessageId.MasterChanged => MasterChangedMessage.Read(reader),
        MessageId.RoomFlagsChanged => RoomFlagsChangedMessage.Read(reader),
        MessageId.ObjectCreated => ObjectCreatedMessage.Read(reader),
        MessageId.ObjectDestroyed => ObjectDestroyedMessage.Read(reader),
        MessageId.OwnershipChanged => OwnershipChangedMessage.Read(reader),
        MessageId.RpcEvent => RpcEventMessage.Read(reader),
        MessageId.ObjectState => ObjectStateMessage.Read(reader),
        MessageId.Pong => PongMessage.Read(reader),
        MessageId.LeftRoom => LeftRoomMessage.Read(reader),
        MessageId.Redirect => RedirectMessage.Read(reader),
        MessageId.KickVoided => KickVoidedMessage.Read(reader),
        MessageId.RoomRenamed => RoomRenamedMessage.Read(reader),
        MessageId.VoiceFrame => VoiceFrameMessage.Read(reader),
        _ => null,
    };
}
