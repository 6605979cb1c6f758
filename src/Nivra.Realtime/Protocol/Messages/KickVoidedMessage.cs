namespace Nivra.Realtime.Protocol.Messages;

/// <summary>
/// To a kicker whose paid kick found its player gone: the receipt is spent, and <see cref="Voucher"/>
/// (signed with the room key) gets its coins back from the backend.
/// </summary>
public sealed record KickVoidedMessage(string Voucher) : IMessage
{
    public MessageId Id => MessageId.KickVoided;

    public void WriteBody(PacketWriter writer) => writer.WriteString(Voucher);

    public static KickVoidedMessage Read(PacketReader reader) => new(reader.ReadString());
}
