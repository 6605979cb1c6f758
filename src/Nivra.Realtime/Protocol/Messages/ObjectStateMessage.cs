using System.Numerics;

namespace Nivra.Realtime.Protocol.Messages;

/// <summary>
/// One snapshot of an object streamed by its owner. <see cref="SentTime"/> is the owner's clock in
/// seconds; the server relays the bytes unchanged to the rest of the room.
/// </summary>
public sealed record ObjectStateMessage(int ViewId, double SentTime, Vector3 Position, Quaternion Rotation,
    Vector3 Velocity, Vector3 AngularVelocity, byte[] Payload) : IMessage
{
    public MessageId Id => MessageId.ObjectState;

    public bool IsReliable => false;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteDouble(SentTime);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
        writer.WriteVector3(Velocity);
        writer.WriteVector3(AngularVelocity);
        writer.WriteBytes(Payload);
    }

    public static ObjectStateMessage Read(PacketReader reader) => new(reader.ReadInt32(), reader.ReadDouble(),
        reader.ReadVector3(), reader.ReadQuaternion(), reader.ReadVector3(), reader.ReadVector3(), reader.ReadBytes());
}
