namespace Nivra.Realtime.Transport;

/// <summary>Timing and size limits of a client connection.</summary>
public sealed record TransportSettings
{
    /// <summary>Give up connecting after this long.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Close with <see cref="DisconnectCause.Timeout"/> when nothing arrives for this long.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often a TCP client sends a keep-alive ping (UDP keeps itself alive).</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(1);

    public int MaxMessageBytes { get; init; } = Protocol.ProtocolConstants.DefaultMaxMessageBytes;

    /// <summary>
    /// UDP only: how often the library's thread wakes for acknowledgements and resends. Sends wake it at
    /// once anyway; load generators running thousands of clients raise this to spare the machine.
    /// </summary>
    public TimeSpan UdpUpdateInterval { get; init; } = TimeSpan.FromMilliseconds(15);

    /// <summary>
    /// UDP only: when set, the client has no library threads of its own; whoever polls the group
    /// (<see cref="UdpPollGroup.Poll"/>) does its receiving and sending. Null: the library's threads.
    /// </summary>
    public UdpPollGroup? UdpPollGroup { get; init; }
}
