using System.Globalization;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Cluster;

namespace Nivra.Realtime.Server;

/// <summary>
/// A room whose name another node claimed while this node was cut off from the directory: it leaves
/// the listing at once, takes a free name (the old one and a number) and tells its players, who play
/// on. So two live rooms never share a name for longer than a heartbeat after the heal.
/// </summary>
public sealed partial class RoomServer
{
    private const int RenameAttempts = 5;

    /// <summary>Takes the rooms whose names were lost out of the listing and the node's report.</summary>
    private void Unlist(List<string> lostNames)
    {
        foreach (var name in lostNames)
        {
            if (!_rooms.TryGetValue(name, out var room) || !_lostNames.Add(name))
                continue;
            Log(RealtimeLogLevel.Warning, $"room '{name}' lost its name to another node while this node was cut off from the directory; it takes a new one");
            room.Lobby.Rooms.Remove(name);
            room.Lobby.MarkChanged(room, removed: true);
        }
    }

    /// <summary>Claims a free name based on <paramref name="name"/>; null when the directory refuses them all or fails.</summary>
    private async Task<string?> ClaimNewNameAsync(RoomDirectory directory, string name)
    {
        string stem = name.Length > _options.MaxNameLength - 6 ? name[..(_options.MaxNameLength - 6)] : name;
        for (int attempt = 0; attempt < RenameAttempts; attempt++)
        {
            string candidate = $"{stem}-{Random.Shared.Next(1000, 100_000).ToString(CultureInfo.InvariantCulture)}";
            try
            {
                if (await directory.ClaimAsync(candidate, _options.NodeId) == _options.NodeId)
                    return candidate;
            }
            catch (Exception ex)
            {
                Log(RealtimeLogLevel.Warning, $"claiming a new name for room '{name}' failed ({ex.Message}); it stays unlisted until the next heartbeat");
                return null;
            }
        }
        return null;
    }

    private void Rename(string oldName, string newName)
    {
        if (!_lostNames.Remove(oldName) || !_rooms.Remove(oldName, out var room))
        {
            // The room closed meanwhile: give the new name back.
            _ = _directory?.ReleaseAsync(newName, _options.NodeId);
            return;
        }
        room.Name = newName;
        _rooms[newName] = room;
        room.Lobby.Rooms[newName] = room;
        room.Lobby.MarkChanged(room);
        room.Broadcast(new RoomRenamedMessage(newName));
        Log(RealtimeLogLevel.Information, $"room '{oldName}' is now '{newName}'; its {room.Players.Count} players were told");
    }
}
