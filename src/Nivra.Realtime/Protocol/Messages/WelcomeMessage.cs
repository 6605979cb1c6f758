namespace Nivra.Realtime.Protocol.Messages;

/// <summary>The handshake was accepted: the client is on the master, where lobbies and matchmaking work.</summary>
public sealed record WelcomeMessage(int ProtocolVersion) : IMessage
{
    public MessageId Id => MessageId.Welcome;

    public void WriteBody(PacketWriter writer) => writer.WriteInt32(ProtocolVersion);

    public static WelcomeMessage Read(PacketReader reader) => new(reader.ReadInt32());
}
