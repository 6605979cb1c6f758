namespace Nivra;

/// <summary>Where this run's game services are: the backend's base address and the room server's ports.</summary>
public sealed record ServiceAddresses(Uri Backend, RoomsAddress Rooms)
{
    /// <summary>Other addresses of the same backend (a list in NIVRA_BACKEND_ADDRESS), tried in turn when one cannot be reached.</summary>
    public IReadOnlyList<Uri> BackendFallbacks { get; init; } = [];

    /// <summary>Other room servers (a list in --rooms or NIVRA_ROOMS_ADDRESS), tried in turn when one fails.</summary>
    public IReadOnlyList<RoomsAddress> RoomsFallbacks { get; init; } = [];

    /// <summary>The room server and its fallbacks as the game's client takes them.</summary>
    public Platform.RoomServerAddress RoomServer => new(Rooms.Host, Rooms.TcpPort, Rooms.UdpPort)
    {
        Fallbacks = [.. RoomsFallbacks.Select(r => new Platform.RoomServerAddress(r.Host, r.TcpPort, r.UdpPort))],
    };
}
