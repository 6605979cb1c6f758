/*
 * Carries a lobby name as its whole body, one length-prefixed UTF-8 string in both directions.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record JoinedLobbyMessage(string LobbyName) : IMessage
{
    public MessageId Id => MessageId.JoinedLobby;

    public void WriteBody(PacketWriter writer) => writer.WriteString(LobbyName);

    public static JoinedLobbyMessage Read(PacketReader reader) => new(reader.ReadString());
}
