/*
 * Carries one actor number as a four-byte int32, written and read as the whole body.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record PlayerLeftMessage(int Actor) : IMessage
{
    public MessageId Id => MessageId.PlayerLeft;

    public void WriteBody(PacketWriter writer) => writer.WriteInt32(Actor);

    public static PlayerLeftMessage Read(PacketReader reader) => new(reader.ReadInt32());
}
