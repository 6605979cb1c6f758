/*
 * Describes a networked object with its view id, owner, creator, resource path, pose and optional
 * data. Read must take the fields in WriteBody's order, since nothing on the wire names them.
 */
using System.Numerics;

namespace Nivra.Realtime.Protocol.Messages;

public sealed record ObjectCreatedMessage(int ViewId, int OwnerActor, int CreatorActor, string ResourcePath,
    Vector3 Position, Quaternion Rotation, object?[]? Data) : IMessage
{
    public MessageId Id => MessageId.ObjectCreated;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteInt32(OwnerActor);
        writer.WriteInt32(CreatorActor);
        writer.WriteString(ResourcePath);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
        ValueCodec.Write(writer, Data);
    }

    /// <summary>
    /// Shares Instantiate's data rule: null or an array passes, another value raises
    /// ProtocolException.
    /// </summary>
    public static ObjectCreatedMessage Read(PacketReader reader) => new(reader.ReadInt32(), reader.ReadInt32(),
        reader.ReadInt32(), reader.ReadString(), reader.ReadVector3(), reader.ReadQuaternion(),
        InstantiateMessage.ReadData(reader));
}
