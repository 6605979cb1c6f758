/*
 * Carries a room name as a length-prefixed UTF-8 string, the whole body of the message.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record JoinRoomMessage(string RoomName) : IMessage
{
    public MessageId Id => MessageId.JoinRoom;

    public void WriteBody(PacketWriter writer) => writer.WriteString(RoomName);

    public static JoinRoomMessage Read(PacketReader reader) => new(reader.ReadString());
}
