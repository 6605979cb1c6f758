using System.Buffers.Binary;
using System.Net.Sockets;
using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Transport;

/// <summary>
/// Reads length-prefixed frames through a receive buffer, so a burst of small frames costs one socket
/// read instead of two per frame. One reader per connection, used by its receive loop only.
/// </summary>
public sealed class TcpFrameReader(Socket socket, int maxPayloadBytes)
{
    private byte[] _buffer = new byte[16 * 1024];
    private int _start;
    private int _end;

    /// <summary>
    /// The next frame's payload, or null when the peer closed cleanly between frames. A length of zero
    /// or above the limit raises <see cref="ProtocolException"/> before anything is allocated.
    /// </summary>
    public async ValueTask<byte[]?> ReadFrameAsync(CancellationToken ct)
    {
        if (!await FillAsync(TcpFraming.HeaderBytes, ct))
            return null;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(_buffer.AsSpan(_start));
        if (length == 0 || length > maxPayloadBytes)
            throw new ProtocolException($"frame length {length} outside 1..{maxPayloadBytes}");
        if (!await FillAsync(TcpFraming.HeaderBytes + (int)length, ct))
            throw new EndOfStreamException("connection closed inside a frame");
        var payload = _buffer.AsSpan(_start + TcpFraming.HeaderBytes, (int)length).ToArray();
        _start += TcpFraming.HeaderBytes + (int)length;
        return payload;
    }

    /// <summary>Makes sure <paramref name="count"/> bytes are buffered; false when the stream ended before any of them.</summary>
    private async ValueTask<bool> FillAsync(int count, CancellationToken ct)
    {
        if (_end - _start >= count)
            return true;
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        if (count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(count, _buffer.Length * 2));
        while (_end < count)
        {
            int read = await socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, ct);
            if (read == 0)
            {
                if (_end == 0)
                    return false;
                throw new EndOfStreamException("connection closed inside a frame");
            }
            _end += read;
        }
        return true;
    }
}
