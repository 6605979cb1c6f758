namespace Nivra.Realtime;

/// <summary>One room as a lobby's room list announces it.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, byte MaxPlayers, bool IsOpen, bool IsVisible, bool RemovedFromList);
