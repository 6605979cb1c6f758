namespace Nivra.Realtime.Protocol;

/// <summary>Raised when bytes from the wire do not form a valid message: truncated, oversized, an unknown tag.</summary>
public sealed class ProtocolException(string message) : Exception(message);
