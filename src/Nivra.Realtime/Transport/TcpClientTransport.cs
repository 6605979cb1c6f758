using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Threading.Channels;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Transport;

/// <summary>TCP client: a connect task, a receive loop, a batching send loop and a keep-alive loop, all on the thread pool.</summary>
public sealed class TcpClientTransport(TransportSettings settings) : IClientTransport
{
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private ConcurrentQueue<TransportEvent>? _events;
    private Socket? _socket;
    private long _lastReceivedTicks;
    private int _closed;

    public void Start(string host, int port, ConcurrentQueue<TransportEvent> events)
    {
        _events = events;
        _ = Task.Run(() => RunAsync(host, port));
    }

    public void Send(byte[] payload, bool reliable) => _outgoing.Writer.TryWrite(payload);

    public void Close() => Finish(DisconnectCause.ClientDisconnect, "closed by the client");

    public void Dispose() => Close();

    private async Task RunAsync(string host, int port)
    {
        var ct = _stop.Token;
        try
        {
            _socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                connectTimeout.CancelAfter(settings.ConnectTimeout);
                await _socket.ConnectAsync(host, port, connectTimeout.Token);
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            Finish(DisconnectCause.ConnectFailed, $"cannot reach {host}:{port}: {ex.Message}");
            return;
        }
        Interlocked.Exchange(ref _lastReceivedTicks, Stopwatch.GetTimestamp());
        _events!.Enqueue(new TransportEvent(TransportEventKind.Connected));
        var stream = new NetworkStream(_socket, ownsSocket: false);
        _ = Task.Run(() => SendLoopAsync(stream, ct));
        _ = Task.Run(() => KeepAliveLoopAsync(ct));
        await ReceiveLoopAsync(stream, ct);
    }

    private async Task ReceiveLoopAsync(NetworkStream stream, CancellationToken ct)
    {
        var header = new byte[TcpFraming.HeaderBytes];
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var frame = await TcpFraming.ReadFrameAsync(stream, header, settings.MaxMessageBytes, ct);
                if (frame is null)
                {
                    Finish(DisconnectCause.TransportError, "the server closed the connection");
                    return;
                }
                Interlocked.Exchange(ref _lastReceivedTicks, Stopwatch.GetTimestamp());
                var message = MessageCodec.DecodeFromServer(frame);
                if (message is DisconnectNoticeMessage notice)
                {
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
            Finish(DisconnectCause.TransportError, ex.Message);
        }
    }

    private async Task SendLoopAsync(NetworkStream stream, CancellationToken ct)
    {
        var batch = new byte[4096];
        try
        {
            while (await _outgoing.Reader.WaitToReadAsync(ct))
            {
                int length = 0;
                while (length < 256 * 1024 && _outgoing.Reader.TryRead(out var payload))
                    length = TcpFraming.WriteFrame(ref batch, length, payload);
                await stream.WriteAsync(batch.AsMemory(0, length), ct);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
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
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _stop.Cancel();
        _outgoing.Writer.TryComplete();
        try
        {
            _socket?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }
        _socket?.Dispose();
        _events?.Enqueue(new TransportEvent(TransportEventKind.Closed, Cause: cause, Detail: detail));
    }
}
