/*
 * Carries the nickname as one length-prefixed UTF-8 string, the whole body of the message.
 */
namespace Nivra.Realtime.Protocol.Messages;

public sealed record SetNickNameMessage(string NickName) : IMessage
{
    public MessageId Id => MessageId.SetNickName;

    public void WriteBody(PacketWriter writer) => writer.WriteString(NickName);

    public static SetNickNameMessage Read(PacketReader reader) => new(reader.ReadString());
}
