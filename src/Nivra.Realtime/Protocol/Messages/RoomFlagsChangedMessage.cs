/*
 * Carries two flags as one byte each, open before visible, the same layout that SetRoomFlags uses
 * for the request.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record RoomFlagsChangedMessage(bool IsOpen, bool IsVisible) : IMessage
{
    public MessageId Id => MessageId.RoomFlagsChanged;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteBool(IsOpen);
        writer.WriteBool(IsVisible);
    }

    public static RoomFlagsChangedMessage Read(PacketReader reader) => new(reader.ReadBool(), reader.ReadBool());
}
