using System.Buffers.Binary;

namespace Nivra.Realtime.Transport;

/// <summary>TCP frames: a uint32 little-endian payload length, then the payload. Shared by client and server.</summary>
public static class TcpFraming
{
    public const int HeaderBytes = 4;

    /// <summary>
    /// Reads one frame, or null when the peer closed cleanly between frames. A length of zero or above
    /// <paramref name="maxPayloadBytes"/> raises <see cref="Protocol.ProtocolException"/> before anything is allocated.
    /// </summary>
    public static async ValueTask<byte[]?> ReadFrameAsync(Stream stream, byte[] header, int maxPayloadBytes, CancellationToken ct)
    {
        int got = await stream.ReadAtLeastAsync(header.AsMemory(0, HeaderBytes), HeaderBytes, throwOnEndOfStream: false, ct);
        if (got == 0)
            return null;
        if (got < HeaderBytes)
            throw new EndOfStreamException("connection closed inside a frame header");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(header);
        if (length == 0 || length > maxPayloadBytes)
            throw new Protocol.ProtocolException($"frame length {length} outside 1..{maxPayloadBytes}");
        var payload = new byte[length];
        await stream.ReadExactlyAsync(payload, ct);
        return payload;
    }

    /// <summary>Appends one framed payload to <paramref name="buffer"/> at <paramref name="offset"/>; returns the new offset.</summary>
    public static int WriteFrame(ref byte[] buffer, int offset, ReadOnlySpan<byte> payload)
    {
        int needed = offset + HeaderBytes + payload.Length;
        if (needed > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, needed));
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(offset), (uint)payload.Length);
        payload.CopyTo(buffer.AsSpan(offset + HeaderBytes));
        return needed;
    }
}
