/*
 * Carries a client's request to create a room, its name, player limit and two flags, as message id
 * 5.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record CreateRoomMessage(string RoomName, byte MaxPlayers, bool IsVisible, bool IsOpen) : IMessage
{
    public MessageId Id => MessageId.CreateRoom;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(RoomName);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(IsVisible);
        writer.WriteBool(IsOpen);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so they must keep WriteBody's order.
    /// </summary>
    public static CreateRoomMessage Read(PacketReader reader) =>
        new(reader.ReadString(), reader.ReadByte(), reader.ReadBool(), reader.ReadBool());
}
