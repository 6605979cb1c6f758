namespace Nivra.Realtime.Protocol.Messages;

/// <summary>The rooms of the lobby that changed since the last list (all of them right after joining the lobby).</summary>
public sealed record RoomListMessage(IReadOnlyList<RoomInfo> Rooms) : IMessage
{
    public MessageId Id => MessageId.RoomList;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(Rooms.Count);
        foreach (var room in Rooms)
        {
            writer.WriteString(room.Name);
            writer.WriteInt32(room.PlayerCount);
            writer.WriteByte(room.MaxPlayers);
            writer.WriteBool(room.IsOpen);
            writer.WriteBool(room.IsVisible);
            writer.WriteBool(room.RemovedFromList);
        }
    }

    /// <summary>Bytes one room takes in the list.</summary>
    public static int EntryBytes(RoomInfo room) => 4 + System.Text.Encoding.UTF8.GetByteCount(room.Name) + 4 + 1 + 3;

    public static RoomListMessage Read(PacketReader reader)
    {
        var rooms = new RoomInfo[reader.ReadCount(12)];
        for (int i = 0; i < rooms.Length; i++)
            rooms[i] = new RoomInfo(reader.ReadString(), reader.ReadInt32(), reader.ReadByte(),
                reader.ReadBool(), reader.ReadBool(), reader.ReadBool());
        return new(rooms);
    }
}
