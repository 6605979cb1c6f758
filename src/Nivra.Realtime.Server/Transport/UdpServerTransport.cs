using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Server.Transport;

/// <summary>
/// LiteNetLib listeners; their events run on the library's threads and are posted to the logic loop.
/// Several sockets can share the port (the kernel spreads clients over them by address, and a client
/// always lands on the same one), so the library's send pass over every peer is split over as many threads.
/// That pass is woken at most once a millisecond: each wake walks every peer of a socket, and woken after
/// every logic batch it ran back to back under load, costing more than the rooms themselves.
/// </summary>
internal sealed class UdpServerTransport(IServerInbox inbox, Func<int> nextId, int maxConnections, TimeSpan disconnectTimeout, int sockets) : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly List<NetManager> _managers = [];
    private readonly AutoResetEvent _flushWanted = new(false);
    private Thread? _flusher;
    private volatile bool _stopping;

    public int Port { get; private set; }

    public void Start(IPAddress address, int port)
    {
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            var bytes = reader.GetRemainingBytes();
            (peer.Tag as UdpServerConnection)?.OnReceive(bytes);
        };
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        int count = Math.Max(1, sockets);
        // Sharing the port must never let this server start on a port another program (or server) already holds.
        if (count > 1 && port != 0)
            EnsureFree(address, port);
        for (int i = 0; i < count; i++)
        {
            var manager = new NetManager(_listener)
            {
                UnsyncedEvents = true,
                AutoRecycle = true,
                DisconnectTimeout = (int)disconnectTimeout.TotalMilliseconds,
                UpdateTime = 5,
                UseNativeSockets = true,
                ReuseAddress = count > 1,
                IPv6Enabled = false,
            };
            if (!manager.Start(address, IPAddress.IPv6Any, i == 0 ? port : Port))
            {
                Dispose();
                throw new InvalidOperationException($"cannot bind UDP {address}:{(i == 0 ? port : Port)}");
            }
            if (i == 0)
                Port = manager.LocalPort;
            _managers.Add(manager);
        }
        _flusher = new Thread(RunFlusher) { IsBackground = true, Name = "udp-flush" };
        _flusher.Start();
    }

    /// <summary>Logic thread: asks the library's send loops to send what is queued within a millisecond, not at their next tick.</summary>
    public void Flush() => _flushWanted.Set();

    public void Dispose()
    {
        _stopping = true;
        _flushWanted.Set();
        _flusher?.Join();
        // Each manager's stop waits for its own threads to end; stopping them side by side keeps
        // shutdown as short as one of them.
        Parallel.ForEach(_managers, manager => manager.Stop(sendDisconnectMessages: true));
    }

    private void RunFlusher()
    {
        while (true)
        {
            _flushWanted.WaitOne();
            if (_stopping)
                return;
            foreach (var manager in _managers)
                manager.TriggerUpdate();
            Thread.Sleep(1);
        }
    }

    private static void EnsureFree(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp) { ExclusiveAddressUse = true };
        try
        {
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException ex)
        {
            throw new InvalidOperationException($"cannot bind UDP {address}:{port}: {ex.Message}", ex);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_managers.Sum(m => m.ConnectedPeersCount) >= maxConnections)
        {
            inbox.Log(RealtimeLogLevel.Warning, $"udp: refused {request.RemoteEndPoint}: {maxConnections} connections already");
            request.Reject();
            return;
        }
        if (request.AcceptIfKey(ProtocolConstants.UdpConnectionKey) is null)
            inbox.Log(RealtimeLogLevel.Warning, $"udp: refused {request.RemoteEndPoint}: wrong connection key");
    }

    private void OnPeerConnected(NetPeer peer)
    {
        var connection = new UdpServerConnection(nextId(), peer, inbox);
        peer.Tag = connection;
        inbox.Post(new ServerInput(ServerInputKind.Opened, connection));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not UdpServerConnection connection)
            return;
        var (cause, detail) = connection.Cause != DisconnectCause.TransportError || connection.Reason != "the client closed the connection"
            ? (connection.Cause, connection.Reason)
            : info.Reason switch
            {
                DisconnectReason.Timeout => (DisconnectCause.Timeout, "no packets for the timeout"),
                DisconnectReason.RemoteConnectionClose => (DisconnectCause.ClientDisconnect, "the client closed the connection"),
                _ => (DisconnectCause.TransportError, info.Reason.ToString()),
            };
        inbox.Post(new ServerInput(ServerInputKind.Closed, connection, Cause: cause, Detail: detail));
    }
}
