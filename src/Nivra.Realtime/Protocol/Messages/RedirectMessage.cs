namespace Nivra.Realtime.Protocol.Messages;

/// <summary>
/// Sent instead of an answer to a create or join when another node of the cluster is to hold the room:
/// the client connects there, creates or joins <see cref="RoomName"/>, and comes back when it leaves.
/// </summary>
public sealed record RedirectMessage(string Host, int TcpPort, int UdpPort, string RoomName) : IMessage
{
    public MessageId Id => MessageId.Redirect;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(Host);
        writer.WriteInt32(TcpPort);
        writer.WriteInt32(UdpPort);
        writer.WriteString(RoomName);
    }

    public static RedirectMessage Read(PacketReader reader) =>
        new(reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadString());
}
