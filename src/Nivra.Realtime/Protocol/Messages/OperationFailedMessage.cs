/*
 * Reports a refused operation as two enum bytes and a reason string. Both enums travel as one
 * byte, so their values must stay within 0 to 255 to survive the round trip.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>The operation named by <see cref="Operation"/> was refused for <see cref="Cause"/>.</summary>
public sealed record OperationFailedMessage(MessageId Operation, FailureCause Cause, string Reason) : IMessage
{
    public MessageId Id => MessageId.OperationFailed;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteByte((byte)Operation);
        writer.WriteByte((byte)Cause);
        writer.WriteString(Reason);
    }

    public static OperationFailedMessage Read(PacketReader reader) =>
        new((MessageId)reader.ReadByte(), (FailureCause)reader.ReadByte(), reader.ReadString());
}
