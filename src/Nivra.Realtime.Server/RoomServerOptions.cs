using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Server;

/// <summary>Every setting of the room server, with its default. Ports of 0 take any free port.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Address both listeners bind to; loopback unless an operator says otherwise.</summary>
    public string Address { get; init; } = "127.0.0.1";

    public int TcpPort { get; init; } = 5055;

    public int UdpPort { get; init; } = 5056;

    /// <summary>
    /// UDP sockets sharing the port, each with its own send thread: the library's send pass visits
    /// every peer of its socket, so at thousands of players one socket's pass alone adds milliseconds.
    /// </summary>
    public int UdpSockets { get; init; } = 4;

    /// <summary>Threads that relay object states and voice beside the logic thread (0: the logic thread relays them too).</summary>
    public int RelayThreads { get; init; } = 4;

    /// <summary>Clients must present this application id and version in the handshake.</summary>
    public string AppId { get; init; } = "nivra";

    public string AppVersion { get; init; } = "1.1.0";

    /// <summary>
    /// The key shared with the backend that checks room tokens and kick receipts. Given one, the
    /// server admits only players with a valid token (unless <see cref="OpenMode"/>) and carries out
    /// paid kicks; without one it admits anyone and takes no kicks.
    /// </summary>
    public byte[]? RoomKey { get; init; }

    /// <summary>
    /// Asked on every paid kick (on the logic thread): false refuses receipts, as when the game's
    /// configuration turns kicking off after they were sold. A server embedded beside its backend asks it.
    /// </summary>
    public Func<bool> KicksAllowed { get; init; } = static () => true;

    /// <summary>The clock that room tokens, kick receipts and the kick notice's window expire by; a test steps its own.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Also admits players without a token (load generators, tests); they cannot kick.</summary>
    public bool OpenMode { get; init; }

    /// <summary>Largest message accepted, in bytes (TCP length prefix excluded).</summary>
    public int MaxMessageBytes { get; init; } = ProtocolConstants.DefaultMaxMessageBytes;

    public int MaxPropertiesPerPlayer { get; init; } = 64;

    public int MaxBufferedCallsPerRoom { get; init; } = 1000;

    /// <summary>Bytes of a room's buffered calls together: what the room keeps in memory and replays to each joiner.</summary>
    public int MaxBufferedCallBytesPerRoom { get; init; } = 512 * 1024;

    /// <summary>Bytes of one player's properties (encoded); rooms for many players get less, so that a joiner's table of everyone fits one message.</summary>
    public int MaxPropertyBytesPerPlayer { get; init; } = 8 * 1024;

    /// <summary>Bytes a joiner's replay (objects, buffered calls) may have waiting to leave before the rest waits for it.</summary>
    public int ReplayWindowBytes { get; init; } = 256 * 1024;

    /// <summary>Named calls per connection per second; more closes the connection.</summary>
    public int MaxCallsPerSecond { get; init; } = 60;

    /// <summary>Messages of any kind per connection per second; more closes the connection.</summary>
    public int MaxMessagesPerSecond { get; init; } = 400;

    /// <summary>Highest max-players a room may ask for.</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    public int MaxRooms { get; init; } = 10_000;

    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Longest room, lobby, nick or method name, in characters.</summary>
    public int MaxNameLength { get; init; } = 64;

    /// <summary>Longest resource path of an object, in characters.</summary>
    public int MaxResourcePathLength { get; init; } = 256;

    /// <summary>A connection that sends nothing for this long is closed (clients ping every second).</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection must finish the handshake within this time.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Bytes waiting to go out on one TCP connection before it counts as stuck and is closed.</summary>
    public int MaxPendingBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>How often lobbies get their room-list updates.</summary>
    public TimeSpan RoomListInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Keep <see cref="RoomServer.Trace"/>: a few clock reads per message, for load tests.</summary>
    public bool TraceLatency { get; init; }

    /// <summary>
    /// The shared directory of a cluster of nodes ("redis://[:PASSWORD@]HOST:PORT", "rediss://…" for TLS,
    /// "redis://HOST:PORT,HOST:PORT?sentinel=NAME" through Sentinels); null runs one node on its own.
    /// </summary>
    public string? Directory { get; init; }

    /// <summary>The directory's password when it is not in the address (read from a file or the environment).</summary>
    public string? DirectoryPassword { get; init; }

    /// <summary>This node's name in the directory; unique per process unless an operator names it.</summary>
    public string NodeId { get; init; } = $"{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}";

    /// <summary>The host other nodes send clients to; the bind address when not set.</summary>
    public string? AdvertisedHost { get; init; }

    /// <summary>How often a node renews its entry and reads the others'.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A node whose heartbeat stops is gone from the directory after this long.</summary>
    public TimeSpan NodeExpiry { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Where log lines go; the game routes them into its own log. Never one line per message.</summary>
    public Action<RealtimeLogLevel, string>? Log { get; init; }
}
