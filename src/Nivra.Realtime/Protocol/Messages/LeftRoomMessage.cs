/*
 * Signals by its id alone: WriteBody adds no bytes, and Read hands back the one stateless
 * instance.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A message with no fields.</summary>
public sealed record LeftRoomMessage : IMessage
{
    public static readonly LeftRoomMessage Instance = new();

    public MessageId Id => MessageId.LeftRoom;

    public void WriteBody(PacketWriter writer)
    {
    }

    public static LeftRoomMessage Read(PacketReader reader) => Instance;
}
