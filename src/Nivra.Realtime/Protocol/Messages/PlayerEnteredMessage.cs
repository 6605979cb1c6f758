/*
 * Wraps one player record and leaves its layout to PlayerRecord, as JoinedRoom does per player.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record PlayerEnteredMessage(PlayerRecord Player) : IMessage
{
    public MessageId Id => MessageId.PlayerEntered;

    public void WriteBody(PacketWriter writer) => Player.Write(writer);

    public static PlayerEnteredMessage Read(PacketReader reader) => new(PlayerRecord.Read(reader));
}
