/*
 * Builds a message body in one byte array that grows as needed. Each write goes through Reserve,
 * which makes room, advances the length and returns the slice to fill. Layouts mirror
 * PacketReader's, so a change here needs the same change there.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Nivra.Realtime.Protocol;

/// <summary>Little-endian writer into a growable buffer. Not thread-safe; one per message being built.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;
    private int _length;

    public PacketWriter(int capacity = 64) => _buffer = new byte[capacity];

    public int Length => _length;

    /// <summary>
    /// A view of the live buffer: a later write may move to a new array, so take it after the last
    /// write or use ToArray.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>UTF-8 bytes behind an int32 byte count.</summary>
    public void WriteString(string value)
    {
        // Counts bytes, not characters: "é" gives 2, so the string takes 6 bytes with its prefix.
        int count = Encoding.UTF8.GetByteCount(value);
        WriteInt32(count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Raw bytes behind an int32 count.</summary>
    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteInt32(value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    private Span<byte> Reserve(int count)
    {
        // Doubles, or jumps to the exact need if that is larger: with 60 of 64 bytes used, 10 more
        // give 128, while 200 more give 260.
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
