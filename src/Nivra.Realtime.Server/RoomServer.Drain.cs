using Nivra.Realtime.Server.Cluster;

namespace Nivra.Realtime.Server;

/// <summary>
/// Draining a node of a cluster before it stops (an operator's SIGTERM): it makes no more rooms (a
/// create goes on to another node through the redirect, a random join finds only other nodes'
/// rooms), closes the connections of the players in its rooms as shutting down, so each client comes
/// back, asks for his room by name and is sent to the node that makes it again, and ends when its
/// rooms are empty or the grace period is over.
/// </summary>
public sealed partial class RoomServer
{
    private volatile bool _draining;

    /// <summary>True once <see cref="DrainAsync"/> has begun.</summary>
    public bool IsDraining => _draining;

    /// <summary>Sends this node's players on and waits until its rooms are empty, at most <paramref name="grace"/>; true when they emptied.</summary>
    public async Task<bool> DrainAsync(TimeSpan grace, CancellationToken ct = default)
    {
        _draining = true;
        int sent = await OnLoopAsync(SendPlayersOn);
        Log(RealtimeLogLevel.Information, $"draining node '{_options.NodeId}': no new rooms here, {sent} players sent on; stopping when its rooms are empty or after {grace.TotalSeconds:F0} s");
        var deadline = DateTime.UtcNow + grace;
        while (await OnLoopAsync(PlayersInRooms) > 0)
        {
            if (DateTime.UtcNow >= deadline)
            {
                Log(RealtimeLogLevel.Warning, $"node '{_options.NodeId}' still has players in its rooms after {grace.TotalSeconds:F0} s of draining; stopping anyway");
                return false;
            }
            await Task.Delay(100, ct);
        }
        Log(RealtimeLogLevel.Information, $"node '{_options.NodeId}' is drained");
        return true;
    }

    private int SendPlayersOn()
    {
        var leaving = _sessions.Values.Where(s => s.Room is not null).ToList();
        foreach (var session in leaving)
            session.Connection.Close(DisconnectCause.ServerShutdown, "this node is shutting down: join your room again to carry on on another node");
        return leaving.Count;
    }

    /// <summary>Where a new room goes while draining: any other node; this one only when it is the last.</summary>
    private NodeReport? DrainTarget() => LeastLoadedPeer(includeSelf: false);
}
