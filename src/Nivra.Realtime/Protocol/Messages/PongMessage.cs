/*
 * Answers a ping by carrying the same client time back as an eight-byte double.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record PongMessage(double ClientTime) : IMessage
{
    public MessageId Id => MessageId.Pong;

    public void WriteBody(PacketWriter writer) => writer.WriteDouble(ClientTime);

    public static PongMessage Read(PacketReader reader) => new(reader.ReadDouble());
}
