namespace Nivra.Realtime.Protocol.Messages;

/// <summary>The owner hands his object to another player of the room.</summary>
public sealed record TransferOwnershipMessage(int ViewId, int NewOwnerActor) : IMessage
{
    public MessageId Id => MessageId.TransferOwnership;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteInt32(NewOwnerActor);
    }

    public static TransferOwnershipMessage Read(PacketReader reader) => new(reader.ReadInt32(), reader.ReadInt32());
}
