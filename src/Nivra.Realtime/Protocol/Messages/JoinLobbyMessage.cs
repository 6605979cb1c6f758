namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Enter a lobby by name; type 0 is the default (and only) lobby type.</summary>
public sealed record JoinLobbyMessage(string LobbyName, byte LobbyType) : IMessage
{
    public MessageId Id => MessageId.JoinLobby;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(LobbyName);
        writer.WriteByte(LobbyType);
    }

    public static JoinLobbyMessage Read(PacketReader reader) => new(reader.ReadString(), reader.ReadByte());
}
