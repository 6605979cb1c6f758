namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Keep-alive and round-trip probe; the server answers with a pong carrying the same time.</summary>
public sealed record PingMessage(double ClientTime) : IMessage
{
    public MessageId Id => MessageId.Ping;

    public void WriteBody(PacketWriter writer) => writer.WriteDouble(ClientTime);

    public static PingMessage Read(PacketReader reader) => new(reader.ReadDouble());
}
