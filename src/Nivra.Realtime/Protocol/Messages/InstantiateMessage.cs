using System.Numerics;

namespace Nivra.Realtime.Protocol.Messages;

/// <summary>Create a networked object; the client picks the view id from its own range.</summary>
public sealed record InstantiateMessage(int ViewId, string ResourcePath, Vector3 Position, Quaternion Rotation, object?[]? Data) : IMessage
{
    public MessageId Id => MessageId.Instantiate;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(ResourcePath);
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
        ValueCodec.Write(writer, Data);
    }

    public static InstantiateMessage Read(PacketReader reader) => new(reader.ReadInt32(), reader.ReadString(),
        reader.ReadVector3(), reader.ReadQuaternion(), ReadData(reader));

    /// <summary>Instantiation data is null or an array value; anything else is refused.</summary>
    internal static object?[]? ReadData(PacketReader reader) => ValueCodec.Read(reader) switch
    {
        null => null,
        object?[] items => items,
        _ => throw new ProtocolException("instantiation data is not an array"),
    };
}
