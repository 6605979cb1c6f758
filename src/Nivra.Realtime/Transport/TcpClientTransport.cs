/*
 * Carries one client connection over TCP and turns all that happens on it into queued events.
 * Start launches RunAsync, which connects, hands the payloads held in _early to a TcpFrameSender,
 * reports Connected, then starts the keep-alive loop and runs the receive loop. Send parks
 * payloads in _early until that sender is published in _sender. Close, socket errors, silence and
 * a server notice end in Finish, where the first caller decides the reported cause.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Transport;

/// <summary>
/// TCP client: a connect task, a receive loop and a keep-alive loop on the pool. Sends are written
/// straight from the caller's thread (non-blocking) and fall back to an async send when the socket is full.
/// </summary>
public sealed class TcpClientTransport(TransportSettings settings) : IClientTransport
{
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<byte[]> _early = new();
    private ConcurrentQueue<TransportEvent>? _events;
    private Socket? _socket;
    private volatile TcpFrameSender? _sender;
    private long _lastReceivedTicks;
    private int _closed;

    public void Start(string host, int port, ConcurrentQueue<TransportEvent> events)
    {
        _events = events;
        _ = Task.Run(() => RunAsync(host, port));
    }

    /// <summary>
    /// TCP delivers everything in order, so the reliable flag has no effect here.
    /// </summary>
    public void Send(byte[] payload, bool reliable)
    {
        var sender = _sender;
        if (sender is null)
        {
            _early.Enqueue(payload);
            return;
        }
        sender.Enqueue(payload);
        sender.Flush();
    }

    public void Close() => Finish(DisconnectCause.ClientDisconnect, "closed by the client");

    public void Dispose() => Close();

    private async Task RunAsync(string host, int port)
    {
        var ct = _stop.Token;
        try
        {
            _socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // Close and the timeout both cancel this token; after a Close, the Finish below
            // changes nothing, so ClientDisconnect stands.
            using var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            connectTimeout.CancelAfter(settings.ConnectTimeout);
            await _socket.ConnectAsync(host, port, connectTimeout.Token);
            // Makes a full socket buffer return WouldBlock in the sender's Flush instead of
            // stalling the calling thread.
            _socket.Blocking = false;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException or ArgumentException)
        {
            // A Close that came before the socket existed has already finished and could not dispose it.
            _socket?.Dispose();
            Finish(DisconnectCause.ConnectFailed, $"cannot reach {host}:{port}: {ex.Message}");
            return;
        }
        // Must precede the keep-alive loop: measured from zero, the silence could exceed the limit
        // at the first tick.
        Interlocked.Exchange(ref _lastReceivedTicks, Stopwatch.GetTimestamp());
        var sender = new TcpFrameSender(_socket, 4 * 1024 * 1024);
        sender.Failed += reason => Finish(DisconnectCause.TransportError, reason);
        // Send cannot see the sender yet, so payloads queued before Start, such as the greeting,
        // are framed first.
        while (_early.TryDequeue(out var early))
            sender.Enqueue(early);
        _sender = sender;
        // Takes payloads queued after the first drain ended but before _sender was set.
        while (_early.TryDequeue(out var late))
            sender.Enqueue(late);
        sender.Flush();
        _events!.Enqueue(new TransportEvent(TransportEventKind.Connected));
        _ = Task.Run(() => KeepAliveLoopAsync(ct));
        await ReceiveLoopAsync(_socket, ct);
    }

    private async Task ReceiveLoopAsync(Socket socket, CancellationToken ct)
    {
        var frames = new TcpFrameReader(socket, settings.MaxMessageBytes);
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var frame = await frames.ReadFrameAsync(ct);
                if (frame is null)
                {
                    Finish(DisconnectCause.TransportError, "the server closed the connection");
                    return;
                }
                // Any complete frame counts as a sign of life, whatever its message.
                Interlocked.Exchange(ref _lastReceivedTicks, Stopwatch.GetTimestamp());
                var message = MessageCodec.DecodeFromServer(frame);
                if (message is DisconnectNoticeMessage notice)
                {
                    // The notice is not queued as a message; its cause and reason travel in the
                    // Closed event.
                    Finish(notice.Cause, notice.Reason);
                    return;
                }
                _events!.Enqueue(new TransportEvent(TransportEventKind.Message, message));
            }
        }
        catch (ProtocolException ex)
        {
            Finish(DisconnectCause.ProtocolViolation, $"bad data from the server: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // A connection cut inside a frame arrives here as EndOfStreamException, which is an
            // IOException.
            Finish(DisconnectCause.TransportError, ex.Message);
        }
    }

    private async Task KeepAliveLoopAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(settings.PingInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                var silent = Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastReceivedTicks));
                // Checked once per tick: with the default 1 s ping and 10 s limit, a silent server
                // is dropped roughly 10 to 11 s after its last frame.
                if (silent > settings.DisconnectTimeout)
                {
                    Finish(DisconnectCause.Timeout, $"nothing from the server for {silent.TotalSeconds:F1} s");
                    return;
                }
                Send(MessageCodec.Encode(new PingMessage(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency)), true);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Finish(DisconnectCause cause, string detail)
    {
        // Later calls return here, so the read that fails because of this shutdown, or a Dispose
        // after closing, adds no second Closed event.
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _stop.Cancel();
        try
        {
            // Throws on a socket that never connected, which is harmless as it is disposed next.
            _socket?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        _socket?.Dispose();
        _events?.Enqueue(new TransportEvent(TransportEventKind.Closed, Cause: cause, Detail: detail));
    }
}
