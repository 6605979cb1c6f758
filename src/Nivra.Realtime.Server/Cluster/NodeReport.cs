namespace Nivra.Realtime.Server.Cluster;

/// <summary>Where clients reach a node.</summary>
public sealed record NodeAddress(string Host, int TcpPort, int UdpPort);

/// <summary>One room of a node as the directory lists it.</summary>
public sealed record ListedRoom(string Lobby, string Name, int Players, byte MaxPlayers, bool IsOpen, bool IsVisible)
{
    public bool IsFull => Players >= MaxPlayers;

    public RoomInfo ToInfo(bool removed) => new(Name, Players, MaxPlayers, IsOpen, IsVisible, removed || !IsVisible);
}

/// <summary>What a node publishes at each heartbeat: its address, its load (players in its rooms) and its rooms.</summary>
public sealed record NodeReport(string NodeId, NodeAddress Address, int Load, List<ListedRoom> Rooms);
