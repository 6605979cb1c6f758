using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Server.Transport;

/// <summary>One item for the logic loop: a connection opened, a message (with its raw bytes), a close, or work to run.</summary>
internal readonly record struct ServerInput(ServerInputKind Kind, ServerConnection? Connection = null,
    IMessage? Message = null, byte[]? Raw = null, DisconnectCause Cause = DisconnectCause.None, string Detail = "",
    Action? Work = null, long ReceivedTicks = 0);
