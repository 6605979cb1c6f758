/*
 * Signals by its id alone: WriteBody adds no bytes, and Read hands back the one stateless
 * instance.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A message with no fields.</summary>
public sealed record LeaveRoomMessage : IMessage
{
    public static readonly LeaveRoomMessage Instance = new();

    public MessageId Id => MessageId.LeaveRoom;

    public void WriteBody(PacketWriter writer)
    {
    }

    public static LeaveRoomMessage Read(PacketReader reader) => Instance;
}
