namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Sent by the server just before it closes a connection, so the client knows why.</summary>
public sealed record DisconnectNoticeMessage(DisconnectCause Cause, string Reason) : IMessage
{
    public MessageId Id => MessageId.DisconnectNotice;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteByte((byte)Cause);
        writer.WriteString(Reason);
    }

    public static DisconnectNoticeMessage Read(PacketReader reader) => new((DisconnectCause)reader.ReadByte(), reader.ReadString());
}
