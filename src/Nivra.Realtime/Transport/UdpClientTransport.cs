/*
 * Carries messages between a client and its server over one UDP connection and reports what
 * happens to it as events on the queue given to Start. Start opens the socket and connects;
 * payloads passed to Send before the handshake completes wait in _early and go out when the peer
 * connects. OnReceive decodes incoming packets into Message events. A local close, a failed start,
 * undecodable data and a lost connection all end in Finish, which acts only on its first call.
 */
using System.Collections.Concurrent;
using LiteNetLib;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Transport;

/// <summary>
/// UDP client over LiteNetLib. Its events run on the library's own thread (unsynced events), or,
/// when the settings name a <see cref="UdpPollGroup"/>, on the thread that polls that group.
/// </summary>
public sealed class UdpClientTransport(TransportSettings settings) : IClientTransport
{
    private readonly EventBasedNetListener _listener = new();
    private NetManager? _manager;
    private volatile NetPeer? _peer;
    private ConcurrentQueue<TransportEvent>? _events;
    /// <summary>
    /// An int rather than a bool because Finish claims it with Interlocked.Exchange; 0 is open, 1
    /// is finished.
    /// </summary>
    private int _closed;
    private volatile bool _closing;
    private readonly Lock _gate = new();

    // What is sent before the peer connects (the library would drop it), sent first once it does; null after.
    private List<(byte[] Payload, bool Reliable)>? _early = [];

    public void Start(string host, int port, ConcurrentQueue<TransportEvent> events)
    {
        _events = events;
        // The order matters: the early payloads are handed over before Connected is queued, so
        // whatever the consumer sends on seeing Connected follows them.
        _listener.PeerConnectedEvent += peer =>
        {
            _peer = peer;
            SendEarly();
            events.Enqueue(new TransportEvent(TransportEventKind.Connected));
        };
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        // The attempt count is the connect timeout divided by 500 ms: 5 s gives 10 attempts, and
        // anything under 500 ms still gives 1.
        _manager = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = (int)settings.DisconnectTimeout.TotalMilliseconds,
            MaxConnectAttempts = Math.Max(1, (int)(settings.ConnectTimeout.TotalMilliseconds / 500)),
            UpdateTime = Math.Max(1, (int)settings.UdpUpdateInterval.TotalMilliseconds),
            IPv6Enabled = false,
        };
        var group = settings.UdpPollGroup;
        bool started = group is null ? _manager.Start() : _manager.Start(System.Net.IPAddress.Any, System.Net.IPAddress.IPv6Any, 0, manualMode: true);
        if (!started)
        {
            // The manager has not joined the group yet, so with a poll group Finish only puts it
            // among the leaving ones, where the next Poll finds no such member and drops it.
            Finish(DisconnectCause.ConnectFailed, "cannot open a UDP socket");
            return;
        }
        group?.Add(_manager);
        // The peer exists before the handshake completes, so a non-null _peer does not mean
        // connected; _early turning null does.
        _peer = _manager.Connect(host, port, ProtocolConstants.UdpConnectionKey);
        if (_peer is null)
            Finish(DisconnectCause.ConnectFailed, $"cannot connect to {host}:{port}");
    }

    public void Send(byte[] payload, bool reliable)
    {
        lock (_gate)
        {
            // Checked and filled under the lock that SendEarly holds while flushing, so a payload
            // either joins the list before the flush or is sent after it, never stranded in
            // between.
            if (_early is not null)
            {
                _early.Add((payload, reliable));
                return;
            }
        }
        SendNow(payload, reliable);
    }

    private void SendEarly()
    {
        lock (_gate)
        {
            foreach (var (payload, reliable) in _early ?? [])
                SendNow(payload, reliable);
            _early = null;
        }
    }

    private void SendNow(byte[] payload, bool reliable)
    {
        if (_peer is not { } peer)
            return;
        // Sequenced packets are not resent and late ones are dropped, which suits state that the
        // next update replaces.
        peer.Send(payload, 0, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        // Wake the library's send loop now instead of at its next update tick (a poll group sends at its next poll).
        if (settings.UdpPollGroup is null)
            _manager?.TriggerUpdate();
    }

    public void Close()
    {
        _closing = true;
        Finish(DisconnectCause.ClientDisconnect, "closed by the client");
    }

    public void Dispose() => Close();

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            // GetRemainingBytes copies the data out, so the message does not depend on the reader,
            // which is recycled after this handler.
            var message = MessageCodec.DecodeFromServer(reader.GetRemainingBytes());
            _events!.Enqueue(new TransportEvent(TransportEventKind.Message, message));
        }
        catch (ProtocolException ex)
        {
            Finish(DisconnectCause.ProtocolViolation, $"bad data from the server: {ex.Message}");
        }
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_closing)
            return;
        // A server can attach a notice to its disconnect; its cause and reason take precedence.
        // Data that does not decode to a notice falls through to the library's reason.
        if (info.AdditionalData.AvailableBytes > 0)
        {
            try
            {
                if (MessageCodec.DecodeFromServer(info.AdditionalData.GetRemainingBytes()) is DisconnectNoticeMessage notice)
                {
                    Finish(notice.Cause, notice.Reason);
                    return;
                }
            }
            catch (ProtocolException)
            {
            }
        }
        var cause = info.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected or DisconnectReason.UnknownHost => DisconnectCause.ConnectFailed,
            _ => DisconnectCause.TransportError,
        };
        Finish(cause, $"connection ended: {info.Reason}");
    }

    private void Finish(DisconnectCause cause, string detail)
    {
        // The first caller's cause wins; later calls, such as Dispose after a timeout, do nothing.
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        // Stopping the manager can itself raise a disconnect event, which OnDisconnected then
        // ignores.
        _closing = true;
        var manager = _manager;
        _events?.Enqueue(new TransportEvent(TransportEventKind.Closed, Cause: cause, Detail: detail));
        // Stopping from the library's own event thread would join itself, so stop from the pool;
        // a poll group stops it on its polling thread, outside the client's events.
        if (manager is not null && settings.UdpPollGroup is { } group)
            group.Remove(manager);
        else if (manager is not null)
            _ = Task.Run(() => manager.Stop(sendDisconnectMessages: true));
    }
}
