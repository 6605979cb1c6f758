namespace Nivra;

/// <summary>Where this run's game services are: the backend's base address and the room server's ports.</summary>
public sealed record ServiceAddresses(Uri Backend, RoomsAddress Rooms);
