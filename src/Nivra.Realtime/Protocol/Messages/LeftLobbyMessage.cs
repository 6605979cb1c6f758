/*
 * Signals by its id alone: WriteBody adds no bytes, and Read hands back the one stateless
 * instance.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A message with no fields.</summary>
public sealed record LeftLobbyMessage : IMessage
{
    public static readonly LeftLobbyMessage Instance = new();

    public MessageId Id => MessageId.LeftLobby;

    public void WriteBody(PacketWriter writer)
    {
    }

    public static LeftLobbyMessage Read(PacketReader reader) => Instance;
}
