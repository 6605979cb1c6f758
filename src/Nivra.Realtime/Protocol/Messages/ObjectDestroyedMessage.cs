/*
 * Carries one view id as a four-byte int32, which forms the whole body both ways.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record ObjectDestroyedMessage(int ViewId) : IMessage
{
    public MessageId Id => MessageId.ObjectDestroyed;

    public void WriteBody(PacketWriter writer) => writer.WriteInt32(ViewId);

    public static ObjectDestroyedMessage Read(PacketReader reader) => new(reader.ReadInt32());
}
