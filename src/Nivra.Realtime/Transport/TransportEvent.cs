using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Transport;

/// <summary>What a transport reports from its I/O thread; the client drains these on the main thread.</summary>
public readonly record struct TransportEvent(TransportEventKind Kind, IMessage? Message = null,
    DisconnectCause Cause = DisconnectCause.None, string Detail = "");
