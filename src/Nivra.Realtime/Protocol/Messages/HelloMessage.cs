namespace Nivra.Realtime.Protocol.Messages;

/// <summary>First client message on every transport: who the client is and what it speaks.</summary>
public sealed record HelloMessage(int ProtocolVersion, string AppId, string AppVersion, string NickName) : IMessage
{
    public MessageId Id => MessageId.Hello;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ProtocolVersion);
        writer.WriteString(AppId);
        writer.WriteString(AppVersion);
        writer.WriteString(NickName);
    }

    public static HelloMessage Read(PacketReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString());
}
