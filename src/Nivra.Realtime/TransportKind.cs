namespace Nivra.Realtime;

/// <summary>How a client reaches the server; both behave the same above the transport.</summary>
public enum TransportKind
{
    /// <summary>TCP with a 4-byte little-endian length before every message.</summary>
    Tcp,
    /// <summary>UDP through LiteNetLib: reliable-ordered for operations and calls, sequenced for object state.</summary>
    Udp,
}
