namespace Nivra.Bench.Realtime;

/// <summary>What every simulated player is doing; advanced by the load run once all players are through.</summary>
public enum LoadPhase
{
    Connect,
    CreateRooms,
    JoinRooms,
    Spawn,
    Drive,
    Stop,
}
