namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A player as the room announces him: actor number, nickname and his full property table.</summary>
public sealed record PlayerRecord(int Actor, string NickName, PropertyTable Properties)
{
    public void Write(PacketWriter writer)
    {
        writer.WriteInt32(Actor);
        writer.WriteString(NickName);
        ValueCodec.WriteTableBody(writer, Properties);
    }

    public static PlayerRecord Read(PacketReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), ValueCodec.ReadTableBody(reader));
}
