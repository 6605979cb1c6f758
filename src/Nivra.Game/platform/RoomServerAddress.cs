namespace Nivra.Platform;

/// <summary>Where the room server listens: one host, a TCP port and a UDP port.</summary>
public sealed record RoomServerAddress(string Host, int TcpPort, int UdpPort)
{
    /// <summary>Other room servers to move to, in turn, when this one fails.</summary>
    public IReadOnlyList<RoomServerAddress> Fallbacks { get; init; } = [];

    /// <summary>This address, then its fallbacks.</summary>
    public IReadOnlyList<RoomServerAddress> All => [this, .. Fallbacks];

    /// <summary>The embedded room server's default ports on loopback.</summary>
    public static RoomServerAddress Loopback { get; } = new("127.0.0.1", 5055, 5056);
}
