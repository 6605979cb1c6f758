/*
 * Listens for TCP clients and hands each accepted socket to a TcpServerConnection, which then does
 * its own receiving and sending. Start binds and launches the accept loop; the loop checks the
 * connection limit, announces the connection to the inbox and starts it. Dispose ends the
 * accepting only: connections already started are not closed here.
 */
using System.Net;
using System.Net.Sockets;

namespace Nivra.Realtime.Server.Transport;

/// <summary>Accepts TCP clients and starts a connection for each.</summary>
internal sealed class TcpServerTransport(IServerInbox inbox, Func<int> nextId, int maxPendingBytes, int maxConnections, Func<int> connectionCount) : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private Socket? _listener;

    public int Port { get; private set; }

    public void Start(IPAddress address, int port)
    {
        var listener = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(address, port));
            // A burst of connects waits here until the accept loop takes it: sized for every connection the server serves.
            listener.Listen(Math.Max(512, maxConnections));
        }
        catch
        {
            // A taken port must not leave the socket open until a finalizer finds it.
            listener.Dispose();
            throw;
        }
        _listener = listener;
        // Read back from the socket because port 0 lets the system pick a free one.
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public void Dispose()
    {
        // Cancelled before the socket goes, so the loop sees a shutdown and returns instead of
        // logging a failed accept and retrying.
        _stop.Cancel();
        _listener?.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener!.AcceptAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                if (_stop.IsCancellationRequested)
                    return;
                inbox.Log(RealtimeLogLevel.Warning, $"tcp: accept failed: {ex.Message}");
                continue;
            }
            // With a limit of 100, a client is admitted at a count of 99 and refused at 100.
            if (connectionCount() >= maxConnections)
            {
                inbox.Log(RealtimeLogLevel.Warning, $"tcp: refused {socket.RemoteEndPoint}: {maxConnections} connections already");
                socket.Dispose();
                continue;
            }
            socket.NoDelay = true;
            var connection = new TcpServerConnection(nextId(), socket, inbox, maxPendingBytes);
            // Posted before the receive loop starts, so the logic gets Opened ahead of this
            // connection's first message or close.
            inbox.Post(new ServerInput(ServerInputKind.Opened, connection));
            connection.Start();
        }
    }
}
