namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Master client only: change the room's open and visible flags.</summary>
public sealed record SetRoomFlagsMessage(bool IsOpen, bool IsVisible) : IMessage
{
    public MessageId Id => MessageId.SetRoomFlags;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteBool(IsOpen);
        writer.WriteBool(IsVisible);
    }

    public static SetRoomFlagsMessage Read(PacketReader reader) => new(reader.ReadBool(), reader.ReadBool());
}
