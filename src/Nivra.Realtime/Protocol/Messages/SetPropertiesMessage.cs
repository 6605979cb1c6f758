namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Merge these keys into the sender's own player table.</summary>
public sealed record SetPropertiesMessage(PropertyTable Changes) : IMessage
{
    public MessageId Id => MessageId.SetProperties;

    public void WriteBody(PacketWriter writer) => ValueCodec.WriteTableBody(writer, Changes);

    public static SetPropertiesMessage Read(PacketReader reader) => new(ValueCodec.ReadTableBody(reader));
}
