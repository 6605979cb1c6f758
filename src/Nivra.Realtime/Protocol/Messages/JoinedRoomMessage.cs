namespace Nivra.Realtime.Protocol.Messages;

/// <summary>
/// The client is in the room. It carries every player's full table, so tables are known before any of
/// the room's objects or buffered calls (which follow this message) arrive.
/// </summary>
public sealed record JoinedRoomMessage(string RoomName, byte MaxPlayers, bool IsOpen, bool IsVisible,
    int LocalActor, int MasterActor, IReadOnlyList<PlayerRecord> Players) : IMessage
{
    public MessageId Id => MessageId.JoinedRoom;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(RoomName);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteBool(IsVisible);
        writer.WriteInt32(LocalActor);
        writer.WriteInt32(MasterActor);
        writer.WriteInt32(Players.Count);
        foreach (var player in Players)
            player.Write(writer);
    }

    public static JoinedRoomMessage Read(PacketReader reader)
    {
        string name = reader.ReadString();
        byte max = reader.ReadByte();
        bool open = reader.ReadBool();
        bool visible = reader.ReadBool();
        int local = reader.ReadInt32();
        int master = reader.ReadInt32();
        var players = new PlayerRecord[reader.ReadCount(12)];
        for (int i = 0; i < players.Length; i++)
            players[i] = PlayerRecord.Read(reader);
        return new(name, max, open, visible, local, master, players);
    }
}
