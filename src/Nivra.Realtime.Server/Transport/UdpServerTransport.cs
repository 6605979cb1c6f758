using System.Net;
using LiteNetLib;
using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Server.Transport;

/// <summary>LiteNetLib listener; its events run on the library's thread and are posted to the logic loop.</summary>
internal sealed class UdpServerTransport(IServerInbox inbox, Func<int> nextId, int maxConnections, TimeSpan disconnectTimeout) : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private NetManager? _manager;

    public int Port => _manager?.LocalPort ?? 0;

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
        _manager = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = (int)disconnectTimeout.TotalMilliseconds,
            UpdateTime = 5,
            IPv6Enabled = false,
        };
        if (!_manager.Start(address, IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"cannot bind UDP {address}:{port}");
    }

    /// <summary>Wakes the library's send loop so queued packets leave now, not at the next tick.</summary>
    public void Flush() => _manager?.TriggerUpdate();

    public void Dispose() => _manager?.Stop(sendDisconnectMessages: true);

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_manager!.ConnectedPeersCount >= maxConnections)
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
        var connection = new UdpServerConnection(nextId(), peer, _manager!, inbox);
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
