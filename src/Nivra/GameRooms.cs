using System.Net.Sockets;
using Nivra.Engine.Logging;
using Nivra.Realtime.Server;

namespace Nivra;

/// <summary>
/// The room server the game plays on: the one named by NIVRA_ROOMS_ADDRESS or --rooms, else one
/// started inside this process on its default ports, else (those ports being held by another copy of
/// the game) the one that copy serves.
/// </summary>
public sealed class GameRooms : IAsyncDisposable
{
    private readonly RoomServerOptions _embedded;
    private RoomServer? _server;

    private GameRooms(RoomsAddress address, RoomServerOptions embedded, bool isSeparate)
    {
        Address = address;
        _embedded = embedded;
        IsSeparate = isSeparate;
    }

    public RoomsAddress Address { get; }

    /// <summary>The other room servers of a list given in --rooms or NIVRA_ROOMS_ADDRESS, moved to when one fails.</summary>
    public IReadOnlyList<RoomsAddress> Fallbacks { get; private init; } = [];

    /// <summary>The application id and version clients present in the handshake.</summary>
    public string AppId => _embedded.AppId;

    public string AppVersion => _embedded.AppVersion;

    /// <summary>True when this process runs the room server itself.</summary>
    public bool IsHosted => _server is not null;

    /// <summary>True when the address was given: never hosted here.</summary>
    public bool IsSeparate { get; }

    /// <param name="given">The --rooms flag's value, which wins over NIVRA_ROOMS_ADDRESS; null when not given.</param>
    /// <param name="env">Reads an environment variable (null when unset).</param>
    /// <param name="embedded">Where an embedded server listens (the fixed default ports unless a test says otherwise).</param>
    /// <exception cref="ServiceStartException">No room server to play on; the message says why.</exception>
    /// <param name="roomKey">The backend's room key (base64), which the embedded server checks tokens and kick receipts with; null admits anyone and takes no kicks.</param>
    /// <param name="kicksAllowed">Asked on every paid kick the embedded server carries out; null allows them.</param>
    public static GameRooms Start(string? given, Func<string, string?> env, RoomsAddress? embedded = null, string? roomKey = null, Func<bool>? kicksAllowed = null)
    {
        embedded ??= RoomsAddress.EmbeddedDefault;
        var options = new RoomServerOptions
        {
            Address = embedded.Host,
            TcpPort = embedded.TcpPort,
            UdpPort = embedded.UdpPort,
            RoomKey = roomKey is null ? null : Passes.RoomPasses.ParseKey(roomKey) ?? throw new ServiceStartException("NIVRA_ROOM_KEY is not base64 of at least 32 bytes"),
            KicksAllowed = kicksAllowed ?? (static () => true),
            Log = (level, line) => Log.Write(level switch { RealtimeLogLevel.Warning => LogLevel.Warning, RealtimeLogLevel.Error => LogLevel.Error, _ => LogLevel.Information }, "rooms", line),
        };
        var text = given ?? env(RoomsAddress.Variable);
        if (text is { Length: > 0 })
        {
            if (!RoomsAddress.TryParseList(text, out var addresses, out var error))
                throw new ServiceStartException($"the room server address: {error}");
            Log.Info("rooms", $"using the room server at {string.Join(", then ", addresses)}");
            return new GameRooms(addresses[0], options, isSeparate: true) { Fallbacks = addresses.Skip(1).ToList() };
        }

        try
        {
            var server = StartServer(options);
            // Port 0 (tests) binds any free port: the address is the one actually bound.
            var bound = embedded with { TcpPort = server.TcpPort, UdpPort = server.UdpPort };
            Log.Info("rooms", $"embedded room server on {embedded.Host} tcp {bound.TcpPort} udp {bound.UdpPort}");
            return new GameRooms(bound, options with { TcpPort = bound.TcpPort, UdpPort = bound.UdpPort }, isSeparate: false) { _server = server };
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            if (ServiceProbe.ProblemWithRoomServer(embedded, options.AppId, options.AppVersion) is { } problem)
                throw new ServiceStartException(
                    $"the room server's ports {embedded.TcpPort}/{embedded.UdpPort} are held by a program that is not Nivra's room server ({problem}); free them, or set {RoomsAddress.Variable}");
            Log.Info("rooms", $"another copy of the game serves the rooms: using the room server at {embedded}");
            return new GameRooms(embedded, options, isSeparate: false);
        }
        catch (SocketException ex)
        {
            throw new ServiceStartException($"the embedded room server cannot listen on {embedded}: {ex.Message}", ex);
        }
    }

    /// <summary>Starts the embedded room server on the fixed ports if nobody holds them; true when this process now hosts it.</summary>
    public bool TryTakeOver()
    {
        if (IsSeparate || IsHosted)
            return IsHosted;
        try
        {
            _server = StartServer(_embedded);
            Log.Info("rooms", $"embedded room server on {Address} (taken over)");
            return true;
        }
        catch (SocketException ex)
        {
            Log.Info("rooms", $"the room server is not taken over: {ex.Message}");
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }

    private static RoomServer StartServer(RoomServerOptions options) => RoomServer.StartAsync(options).GetAwaiter().GetResult();
}
