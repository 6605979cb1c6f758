/*
 * Carries one view id as a four-byte int32, which forms the whole body both ways.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record RequestOwnershipMessage(int ViewId) : IMessage
{
    public MessageId Id => MessageId.RequestOwnership;

    public void WriteBody(PacketWriter writer) => writer.WriteInt32(ViewId);

    public static RequestOwnershipMessage Read(PacketReader reader) => new(reader.ReadInt32());
}
