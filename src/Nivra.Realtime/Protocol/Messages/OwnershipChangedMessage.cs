/*
 * Carries three int32 values, 12 bytes: view, owner, previous owner. They share one type, so the
 * compiler won't catch a swapped order.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record OwnershipChangedMessage(int ViewId, int OwnerActor, int PreviousOwnerActor) : IMessage
{
    public MessageId Id => MessageId.OwnershipChanged;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteInt32(OwnerActor);
        writer.WriteInt32(PreviousOwnerActor);
    }

    public static OwnershipChangedMessage Read(PacketReader reader) =>
        new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
}
