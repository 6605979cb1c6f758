using System.Diagnostics;
using System.Net.Sockets;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Server.Transport;

/// <summary>
/// A TCP client: a receive loop on the pool that decodes frames, and a sender that the logic loop
/// fills during a batch and flushes once at its end.
/// </summary>
internal sealed class TcpServerConnection : ServerConnection
{
    private readonly Socket _socket;
    private readonly IServerInbox _inbox;
    private readonly TcpFrameSender _sender;
    private readonly CancellationTokenSource _stop = new();
    private int _closing;
    private int _reported;
    private int _dirty;
    private long _pendingSince;
    private DisconnectCause _cause = DisconnectCause.TransportError;
    private string _reason = "the client closed the connection";

    public TcpServerConnection(int id, Socket socket, IServerInbox inbox, int maxPendingBytes)
        : base(id, socket.RemoteEndPoint?.ToString() ?? "?", TransportKind.Tcp)
    {
        _socket = socket;
        _inbox = inbox;
        _sender = new TcpFrameSender(socket, maxPendingBytes);
        _sender.Failed += reason => Close(DisconnectCause.TransportError, reason);
    }

    public void Start()
    {
        _socket.Blocking = false;
        _ = Task.Run(ReceiveLoopAsync);
    }

    /// <summary>Logic thread: queue now, leave at the end of the batch.</summary>
    public override bool IsClosing => Volatile.Read(ref _closing) != 0;

    public override int QueuedBytes => _sender.PendingBytes;

    public override void Send(byte[] payload, bool reliable)
    {
        if (Volatile.Read(ref _closing) != 0 || !Fits(_inbox, this, payload))
            return;
        _sender.Enqueue(payload);
        _inbox.CountOut(1);
        if (Interlocked.Exchange(ref _dirty, 1) == 0)
        {
            if (_inbox.Trace is not null)
                Volatile.Write(ref _pendingSince, Stopwatch.GetTimestamp());
            _inbox.MarkDirty(this);
        }
    }

    /// <summary>Pool thread, after the batch that queued bytes; a send queued meanwhile marks the connection again.</summary>
    public override void Flush()
    {
        long since = Volatile.Read(ref _pendingSince);
        Volatile.Write(ref _dirty, 0);
        _sender.Flush();
        if (_inbox.Trace is { } trace)
            trace.Outbound.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
    }

    public override void Close(DisconnectCause cause, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        _cause = cause;
        _reason = reason;
        _sender.Enqueue(MessageCodec.Encode(new DisconnectNoticeMessage(cause, reason)));
        _sender.Flush();
        _ = Task.Run(ShutdownAsync);
    }

    /// <summary>
    /// Gives the notice up to a second to leave, then half-closes and drops what the client still
    /// sends for up to another second before the socket goes: closing with unread input would reset
    /// the connection, and the client would lose the notice that says why it was closed.
    /// </summary>
    private async Task ShutdownAsync()
    {
        for (int i = 0; i < 50 && _sender.PendingBytes > 0; i++)
            await Task.Delay(20);
        try
        {
            _socket.Shutdown(SocketShutdown.Send);
            using var drainLimit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            var sink = new byte[4096];
            while (await _socket.ReceiveAsync(sink, SocketFlags.None, drainLimit.Token) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        _stop.Cancel();
        _socket.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        var frames = new TcpFrameReader(_socket, _inbox.MaxMessageBytes);
        try
        {
            while (Volatile.Read(ref _closing) == 0)
            {
                var frame = await frames.ReadFrameAsync(_stop.Token);
                if (frame is null)
                    break;
                long receivedAt = Stopwatch.GetTimestamp();
                _inbox.CountIn();
                if (!CountMessage(_inbox.MaxMessagesPerSecond))
                {
                    Close(DisconnectCause.Flooding, $"more than {_inbox.MaxMessagesPerSecond} messages per second");
                    break;
                }
                var message = MessageCodec.DecodeFromClient(frame);
                TraceInbound(_inbox, message, receivedAt);
                _inbox.Post(new ServerInput(ServerInputKind.Message, this, message, frame, ReceivedTicks: receivedAt));
            }
        }
        catch (ProtocolException ex)
        {
            Close(DisconnectCause.ProtocolViolation, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            if (Volatile.Read(ref _closing) == 0)
                _reason = ex.Message;
        }
        catch (Exception ex)
        {
            // Anything else is our fault, not the client's; it still ends only this connection.
            _inbox.Log(RealtimeLogLevel.Error, $"{this}: receiving failed: {ex}");
            Close(DisconnectCause.ProtocolViolation, "the server could not read a message");
        }
        Close(_cause, _reason);
        if (Interlocked.Exchange(ref _reported, 1) == 0)
            _inbox.Post(new ServerInput(ServerInputKind.Closed, this, Cause: _cause, Detail: _reason));
    }
}
