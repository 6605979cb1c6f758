using System.Net.Sockets;
using System.Threading.Channels;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Server.Transport;

/// <summary>A TCP client: a receive loop that decodes frames and a send loop that batches them, both on the pool.</summary>
internal sealed class TcpServerConnection : ServerConnection
{
    private readonly Socket _socket;
    private readonly IServerInbox _inbox;
    private readonly int _maxQueued;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private int _queued;
    private int _closing;
    private int _reported;
    private DisconnectCause _cause = DisconnectCause.TransportError;
    private string _reason = "the client closed the connection";

    public TcpServerConnection(int id, Socket socket, IServerInbox inbox, int maxQueued)
        : base(id, socket.RemoteEndPoint?.ToString() ?? "?", TransportKind.Tcp)
    {
        _socket = socket;
        _inbox = inbox;
        _maxQueued = maxQueued;
    }

    public void Start()
    {
        var stream = new NetworkStream(_socket, ownsSocket: false);
        _ = Task.Run(() => ReceiveLoopAsync(stream));
        _ = Task.Run(() => SendLoopAsync(stream));
    }

    public override void Send(byte[] payload, bool reliable)
    {
        if (Volatile.Read(ref _closing) != 0)
            return;
        if (Interlocked.Increment(ref _queued) > _maxQueued)
        {
            Close(DisconnectCause.TransportError, "send queue full: the client does not read");
            return;
        }
        _outgoing.Writer.TryWrite(payload);
    }

    public override void Close(DisconnectCause cause, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        _cause = cause;
        _reason = reason;
        _outgoing.Writer.TryWrite(MessageCodec.Encode(new DisconnectNoticeMessage(cause, reason)));
        _outgoing.Writer.TryComplete();
        // The notice gets a moment to leave; a client that does not read is cut off anyway.
        _stop.CancelAfter(TimeSpan.FromSeconds(1));
    }

    private async Task ReceiveLoopAsync(NetworkStream stream)
    {
        var header = new byte[TcpFraming.HeaderBytes];
        try
        {
            while (Volatile.Read(ref _closing) == 0)
            {
                var frame = await TcpFraming.ReadFrameAsync(stream, header, _inbox.MaxMessageBytes, _stop.Token);
                if (frame is null)
                    break;
                _inbox.CountIn();
                if (!CountMessage(_inbox.MaxMessagesPerSecond))
                {
                    Close(DisconnectCause.Flooding, $"more than {_inbox.MaxMessagesPerSecond} messages per second");
                    break;
                }
                var message = MessageCodec.DecodeFromClient(frame);
                _inbox.Post(new ServerInput(ServerInputKind.Message, this, message, frame));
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
        Close(_cause, _reason);
        Report();
    }

    private async Task SendLoopAsync(NetworkStream stream)
    {
        var batch = new byte[8192];
        try
        {
            while (await _outgoing.Reader.WaitToReadAsync(_stop.Token))
            {
                int length = 0, count = 0;
                while (length < 256 * 1024 && _outgoing.Reader.TryRead(out var payload))
                {
                    length = TcpFraming.WriteFrame(ref batch, length, payload);
                    count++;
                }
                Interlocked.Add(ref _queued, -count);
                _inbox.CountOut(count);
                await stream.WriteAsync(batch.AsMemory(0, length), _stop.Token);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        Close(_cause, _reason);
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        _socket.Dispose();
        _stop.Cancel();
    }

    private void Report()
    {
        if (Interlocked.Exchange(ref _reported, 1) == 0)
            _inbox.Post(new ServerInput(ServerInputKind.Closed, this, Cause: _cause, Detail: _reason));
    }
}
