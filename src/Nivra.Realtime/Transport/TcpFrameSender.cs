using System.Net.Sockets;

namespace Nivra.Realtime.Transport;

/// <summary>
/// Frames queued payloads and writes them straight from the caller's thread with a non-blocking send;
/// only when the socket buffer is full does the rest go out from an async send on the pool. So the
/// common case costs no thread hop, and everything queued between two flushes leaves in one write.
/// Safe from any thread.
/// </summary>
public sealed class TcpFrameSender(Socket socket, int maxPendingBytes)
{
    private readonly object _lock = new();
    private byte[] _pending = new byte[4096];
    private int _pendingLength;
    private byte[] _spare = new byte[4096];
    private bool _sending;
    private bool _failed;

    /// <summary>Raised once, on a socket error or when the pending bytes pass the limit (a client that does not read).</summary>
    public event Action<string>? Failed;

    /// <summary>Bytes framed but not yet handed to the socket.</summary>
    public int PendingBytes
    {
        get
        {
            lock (_lock)
                return _pendingLength;
        }
    }

    /// <summary>Frames the payload; it leaves at the next <see cref="Flush"/>.</summary>
    public void Enqueue(ReadOnlySpan<byte> payload)
    {
        string? failure = null;
        lock (_lock)
        {
            if (_failed)
                return;
            if (_pendingLength + payload.Length > maxPendingBytes)
                failure = $"{_pendingLength} bytes wait to be sent: the peer does not read";
            else
                _pendingLength = TcpFraming.WriteFrame(ref _pending, _pendingLength, payload);
        }
        if (failure is not null)
            Fail(failure);
    }

    /// <summary>Writes what is pending now, without blocking; the remainder goes out asynchronously.</summary>
    public void Flush()
    {
        string? failure = null;
        lock (_lock)
        {
            if (_failed || _sending || _pendingLength == 0)
                return;
            int sent;
            SocketError error;
            try
            {
                sent = socket.Send(_pending, 0, _pendingLength, SocketFlags.None, out error);
            }
            catch (ObjectDisposedException)
            {
                // The socket was closed under us (its peer went, or our own close ran first): nothing more will leave.
                sent = 0;
                error = SocketError.Shutdown;
            }
            if (error is SocketError.Success or SocketError.WouldBlock)
            {
                Consume(Math.Max(sent, 0));
                if (_pendingLength > 0)
                {
                    _sending = true;
                    _ = Task.Run(SendRemainderAsync);
                }
            }
            else
            {
                failure = $"send failed: {error}";
            }
        }
        if (failure is not null)
            Fail(failure);
    }

    private async Task SendRemainderAsync()
    {
        while (true)
        {
            byte[] chunk;
            int length;
            lock (_lock)
            {
                if (_failed || _pendingLength == 0)
                {
                    _sending = false;
                    return;
                }
                (chunk, length) = (_pending, _pendingLength);
                (_pending, _spare) = (_spare, _pending);
                _pendingLength = 0;
            }
            try
            {
                int offset = 0;
                while (offset < length)
                    offset += await socket.SendAsync(chunk.AsMemory(offset, length - offset), SocketFlags.None);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                Fail($"send failed: {ex.Message}");
                return;
            }
            lock (_lock)
                _spare = chunk;
        }
    }

    private void Consume(int count)
    {
        Buffer.BlockCopy(_pending, count, _pending, 0, _pendingLength - count);
        _pendingLength -= count;
    }

    private void Fail(string reason)
    {
        lock (_lock)
        {
            if (_failed)
                return;
            _failed = true;
            _sending = false;
        }
        Failed?.Invoke(reason);
    }
}
