/*
 * Pairs an actor number with a nickname; the int32 goes first and the length-prefixed string after
 * it, in both directions.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record NickNameChangedMessage(int Actor, string NickName) : IMessage
{
    public MessageId Id => MessageId.NickNameChanged;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(Actor);
        writer.WriteString(NickName);
    }

    public static NickNameChangedMessage Read(PacketReader reader) => new(reader.ReadInt32(), reader.ReadString());
}
