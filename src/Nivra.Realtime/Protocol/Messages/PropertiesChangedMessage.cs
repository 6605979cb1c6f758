namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Only the keys that one set changed, for one player.</summary>
public sealed record PropertiesChangedMessage(int Actor, PropertyTable Changes) : IMessage
{
    public MessageId Id => MessageId.PropertiesChanged;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(Actor);
        ValueCodec.WriteTableBody(writer, Changes);
    }

    public static PropertiesChangedMessage Read(PacketReader reader) => new(reader.ReadInt32(), ValueCodec.ReadTableBody(reader));
}
