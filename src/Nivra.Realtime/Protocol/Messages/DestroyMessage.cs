/*
 * Carries a client's request to destroy one object, sent as just its view id.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record DestroyMessage(int ViewId) : IMessage
{
    public MessageId Id => MessageId.Destroy;

    public void WriteBody(PacketWriter writer) => writer.WriteInt32(ViewId);

    public static DestroyMessage Read(PacketReader reader) => new(reader.ReadInt32());
}
