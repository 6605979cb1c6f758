/*
 * Signals a request by its id alone: the body is empty, so Read consumes nothing and returns the
 * shared instance.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A message with no fields.</summary>
public sealed record JoinRandomRoomMessage : IMessage
{
    public static readonly JoinRandomRoomMessage Instance = new();

    public MessageId Id => MessageId.JoinRandomRoom;

    public void WriteBody(PacketWriter writer)
    {
    }

    public static JoinRandomRoomMessage Read(PacketReader reader) => Instance;
}
