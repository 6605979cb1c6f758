namespace Nivra.Realtime.Protocol.Messages;

/// <summary>
/// The room the client is in now goes by <see cref="Name"/>: its node found, after a network cut, that
/// another node had claimed the old name meanwhile, so the room took a new one and plays on.
/// </summary>
public sealed record RoomRenamedMessage(string Name) : IMessage
{
    public MessageId Id => MessageId.RoomRenamed;

    public void WriteBody(PacketWriter writer) => writer.WriteString(Name);

    public static RoomRenamedMessage Read(PacketReader reader) => new(reader.ReadString());
}
