/*
 * Signals by its id alone: WriteBody adds no bytes, and Read hands back the one stateless
 * instance.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A message with no fields.</summary>
public sealed record LeaveLobbyMessage : IMessage
{
    public static readonly LeaveLobbyMessage Instance = new();

    public MessageId Id => MessageId.LeaveLobby;

    public void WriteBody(PacketWriter writer)
    {
    }

    public static LeaveLobbyMessage Read(PacketReader reader) => Instance;
}
