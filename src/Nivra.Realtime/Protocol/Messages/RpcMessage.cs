/*
 * Carries a client's named call, its target kind, a target actor and the arguments. Read checks
 * the target byte before it builds the record.
 */
namespace Nivra.Realtime.Protocol.Messages;

/// <summary>A named call from a client; the server never sends it back to the sender.</summary>
public sealed record RpcMessage(int ViewId, string MethodName, RpcTargetKind Target, int TargetActor, object?[] Args) : IMessage
{
    public MessageId Id => MessageId.Rpc;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(MethodName);
        writer.WriteByte((byte)Target);
        writer.WriteInt32(TargetActor);
        ValueCodec.Write(writer, Args);
    }

    public static RpcMessage Read(PacketReader reader)
    {
        int viewId = reader.ReadInt32();
        string method = reader.ReadString();
        byte target = reader.ReadByte();
        // Player is the upper bound here, so an enum value added above it is refused until this
        // check changes.
        if (target > (byte)RpcTargetKind.Player)
            throw new ProtocolException($"unknown call target {target}");
        return new(viewId, method, (RpcTargetKind)target, reader.ReadInt32(), RpcEventMessage.ReadArgs(reader));
    }
}
