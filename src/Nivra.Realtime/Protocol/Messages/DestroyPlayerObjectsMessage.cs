/*
 * Carries one actor number as a four-byte int32, which Read takes back the same way.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record DestroyPlayerObjectsMessage(int Actor) : IMessage
{
    public MessageId Id => MessageId.DestroyPlayerObjects;

    public void WriteBody(PacketWriter writer) => writer.WriteInt32(Actor);

    public static DestroyPlayerObjectsMessage Read(PacketReader reader) => new(reader.ReadInt32());
}
