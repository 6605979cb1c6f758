using LiteNetLib;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;

namespace Nivra.Realtime.Server.Transport;

/// <summary>A UDP client behind a LiteNetLib peer; the disconnect notice rides in the disconnect packet itself.</summary>
internal sealed class UdpServerConnection(int id, NetPeer peer, IServerInbox inbox)
    : ServerConnection(id, peer.ToString(), TransportKind.Udp)
{
    private int _closing;

    public NetPeer Peer { get; } = peer;

    public DisconnectCause Cause { get; private set; } = DisconnectCause.TransportError;

    public string Reason { get; private set; } = "the client closed the connection";

    public override bool IsClosing => Volatile.Read(ref _closing) != 0;

    // The library queues whole packets; a full-size one per queued reliable packet is a safe overestimate.
    public override int QueuedBytes => Peer.GetPacketsCountInReliableQueue(0, true) * Peer.Mtu;

    public override void Send(byte[] payload, bool reliable)
    {
        if (Volatile.Read(ref _closing) != 0 || !Fits(inbox, this, payload))
            return;
        Peer.Send(payload, 0, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        inbox.CountOut(1);
    }

    public override void Close(DisconnectCause cause, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        Cause = cause;
        Reason = reason;
        Peer.Disconnect(MessageCodec.Encode(new DisconnectNoticeMessage(cause, reason)));
    }

    /// <summary>Library thread: decode and post, or close over bad bytes.</summary>
    public void OnReceive(byte[] bytes)
    {
        long receivedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Volatile.Read(ref _closing) != 0)
            return;
        inbox.CountIn();
        if (!CountMessage(inbox.MaxMessagesPerSecond))
        {
            Close(DisconnectCause.Flooding, $"more than {inbox.MaxMessagesPerSecond} messages per second");
            return;
        }
        if (bytes.Length > inbox.MaxMessageBytes)
        {
            Close(DisconnectCause.ProtocolViolation, $"message of {bytes.Length} bytes over the {inbox.MaxMessageBytes} limit");
            return;
        }
        try
        {
            var message = MessageCodec.DecodeFromClient(bytes);
            TraceInbound(inbox, message, receivedAt);
            inbox.Post(new ServerInput(ServerInputKind.Message, this, message, bytes, ReceivedTicks: receivedAt));
        }
        catch (ProtocolException ex)
        {
            Close(DisconnectCause.ProtocolViolation, ex.Message);
        }
        catch (Exception ex)
        {
            // On the library's thread an escaping exception would end the process; it ends this connection only.
            inbox.Log(RealtimeLogLevel.Error, $"{this}: receiving failed: {ex}");
            Close(DisconnectCause.ProtocolViolation, "the server could not read a message");
        }
    }
}
