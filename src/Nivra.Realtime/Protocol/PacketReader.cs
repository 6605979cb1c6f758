using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Nivra.Realtime.Protocol;

/// <summary>
/// Little-endian reader over one received message. Every read checks the remaining length, so a
/// truncated or lying message raises <see cref="ProtocolException"/> instead of reading past the end.
/// </summary>
public sealed class PacketReader(ReadOnlyMemory<byte> data)
{
    private readonly ReadOnlyMemory<byte> _data = data;
    private int _position;

    public int Remaining => _data.Length - _position;

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ProtocolException($"bool byte {b} is neither 0 nor 1"),
    };

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadString() => Encoding.UTF8.GetString(Take(ReadCount(1)));

    public byte[] ReadBytes() => Take(ReadCount(1)).ToArray();

    /// <summary>A count of items that each take at least <paramref name="minItemBytes"/>; impossible counts are refused.</summary>
    public int ReadCount(int minItemBytes)
    {
        int count = ReadInt32();
        if (count < 0 || (long)count * minItemBytes > Remaining)
            throw new ProtocolException($"count {count} does not fit the {Remaining} bytes left");
        return count;
    }

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>Fails when bytes are left over: a message must be read exactly.</summary>
    public void EnsureEnd()
    {
        if (Remaining != 0)
            throw new ProtocolException($"{Remaining} unexpected bytes after the message");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
            throw new ProtocolException($"message truncated: needed {count} bytes, {Remaining} left");
        var span = _data.Span.Slice(_position, count);
        _position += count;
        return span;
    }
}
