namespace Nivra.Realtime.Server.Rooms;

/// <summary>A named lobby: who listens to its room list, and which of its rooms changed since the last list.</summary>
internal sealed class Lobby(string name)
{
    public string Name { get; } = name;

    public HashSet<Session> Members { get; } = [];

    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>Rooms to announce at the next list, with removed rooms kept until announced.</summary>
    public Dictionary<string, RoomInfo> Changed { get; } = new(StringComparer.Ordinal);

    public void MarkChanged(ServerRoom room, bool removed = false) =>
        Changed[room.Name] = room.ToInfo(removed || !room.IsVisible);
}
