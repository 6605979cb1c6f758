/*
 * Carries a named call with its sender and arguments, the arguments encoded by ValueCodec as one
 * tagged value. RpcMessage reads its arguments through the same ReadArgs.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A named call delivered by the server, with the sender stamped by the server.</summary>
public sealed record RpcEventMessage(int ViewId, string MethodName, int SenderActor, object?[] Args) : IMessage
{
    public MessageId Id => MessageId.RpcEvent;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(MethodName);
        writer.WriteInt32(SenderActor);
        ValueCodec.Write(writer, Args);
    }

    public static RpcEventMessage Read(PacketReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadInt32(), ReadArgs(reader));

    /// <summary>
    /// A null value fails the cast and is refused too, so a call without arguments needs an empty
    /// array.
    /// </summary>
    internal static object?[] ReadArgs(PacketReader reader) =>
        ValueCodec.Read(reader) as object?[] ?? throw new ProtocolException("call arguments are not an array");
}
