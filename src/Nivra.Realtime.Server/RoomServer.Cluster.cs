using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Cluster;
using Nivra.Realtime.Server.Rooms;
using Nivra.Realtime.Server.Transport;
using StackExchange.Redis;

namespace Nivra.Realtime.Server;

/// <summary>
/// A node of a cluster: it publishes its rooms and load to the directory at each heartbeat, lists the
/// other live nodes' rooms in its lobbies, and sends a client that asks for a room elsewhere on to the
/// node that holds it (or, for a new room, to the least-loaded node). While the directory is away the
/// node keeps creating rooms for its own players; their names are claimed when it answers again, and a
/// room whose name another node took meanwhile takes a new one. Everything but the Redis calls runs on
/// the logic loop; the calls post their results back to it.
/// </summary>
public sealed partial class RoomServer
{
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);
    private readonly Dictionary<string, (NodeReport Node, ListedRoom Room)> _remoteRooms = new(StringComparer.Ordinal);
    // Rooms whose names another node holds now: unlisted until they have new names. Loop-owned.
    private readonly HashSet<string> _lostNames = new(StringComparer.Ordinal);
    private Dictionary<string, NodeReport> _peers = new(StringComparer.Ordinal);
    private DirectoryAddress? _directoryAddress;
    private volatile RoomDirectory? _directory;
    private Task _heartbeat = Task.CompletedTask;
    private volatile bool _directoryAnswers;
    private volatile int _liveNodes = 1;

    /// <summary>True when this server is a node of a cluster.</summary>
    public bool IsClusterNode => _directoryAddress is not null;

    /// <summary>Whether the directory answered the last heartbeat; null for a server on its own.</summary>
    public bool? DirectoryAnswers => IsClusterNode ? _directoryAnswers : null;

    /// <summary>The live nodes this node saw at its last heartbeat, itself included.</summary>
    public int LiveNodes => _liveNodes;

    /// <summary>" node=ID nodes=N directory=ok|unreachable" for a node's health line; empty for a server on its own.</summary>
    public string ClusterHealth => IsClusterNode
        ? $" node={_options.NodeId} nodes={_liveNodes} directory={(_directoryAnswers ? "ok" : "unreachable")}"
        : "";

    private NodeAddress Advertised => new(_options.AdvertisedHost ?? _options.Address, TcpPort, UdpPort);

    /// <summary>Joins the directory if it answers now; otherwise the heartbeat keeps trying, with back-off, while the node serves its own players.</summary>
    private async Task JoinClusterAsync()
    {
        if (_options.Directory is not { } text)
            return;
        _directoryAddress = DirectoryAddress.Parse(text);
        try
        {
            await ConnectDirectoryAsync();
        }
        catch (DirectoryUnreachableException ex)
        {
            Log(RealtimeLogLevel.Warning, $"{ex.Message}; retrying, and creating rooms for this node's own players meanwhile");
        }
        _heartbeat = Task.Run(RunHeartbeatAsync);
    }

    private async Task ConnectDirectoryAsync()
    {
        var directory = await RoomDirectory.ConnectAsync(_directoryAddress!, _options.DirectoryPassword, _options.NodeExpiry);
        _directory = directory;
        Log(RealtimeLogLevel.Information, $"node '{_options.NodeId}' joined the room directory at {_directoryAddress}, reached as {Advertised.Host} tcp {TcpPort} udp {UdpPort}");
        try
        {
            // Publish at once, so the other nodes list this one without waiting a heartbeat.
            await HeartbeatAsync(directory);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            Log(RealtimeLogLevel.Warning, $"the room directory does not answer ({ex.GetType().Name}: {ex.Message}); the heartbeat keeps trying");
        }
    }

    private async Task LeaveClusterAsync()
    {
        await _heartbeat;
        if (_directory is not { } directory)
            return;
        try
        {
            await directory.LeaveAsync(_options.NodeId);
        }
        catch (Exception ex)
        {
            Log(RealtimeLogLevel.Warning, $"could not take node '{_options.NodeId}' out of the room directory (it expires on its own): {ex.Message}");
        }
        await directory.DisposeAsync();
    }

    private async Task RunHeartbeatAsync()
    {
        DateTime lastHeard = DateTime.UtcNow;
        bool failing = false;
        var retry = _options.HeartbeatInterval;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                if (_directory is not { } directory)
                {
                    await Task.Delay(retry, _stop.Token);
                    await ConnectOrWaitLongerAsync();
                    retry = _directory is null ? TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LongestRetry.Ticks)) : _options.HeartbeatInterval;
                    continue;
                }
                await Task.Delay(_options.HeartbeatInterval, _stop.Token);
                await HeartbeatAsync(directory);
                lastHeard = DateTime.UtcNow;
                if (failing)
                    Log(RealtimeLogLevel.Information, "the room directory answers again");
                failing = false;
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                if (!failing)
                    Log(RealtimeLogLevel.Warning, $"the room directory does not answer ({ex.GetType().Name}: {ex.Message}); this node's rooms play on and it creates rooms for its own players, other nodes' rooms are hidden until it does");
                failing = true;
                _directoryAnswers = false;
                // Without the directory this node cannot tell which peers live: forget them once their entries would have expired.
                if (DateTime.UtcNow - lastHeard > _options.NodeExpiry)
                    PostWork(() => ApplyNodes([]));
            }
        }
    }

    private async Task ConnectOrWaitLongerAsync()
    {
        try
        {
            await ConnectDirectoryAsync();
        }
        catch (DirectoryUnreachableException ex)
        {
            Log(RealtimeLogLevel.Warning, $"{ex.Message}; trying again");
        }
    }

    /// <summary>Publishes this node's report, renews its names (renaming rooms whose names were lost) and reads the other nodes.</summary>
    private async Task HeartbeatAsync(RoomDirectory directory)
    {
        var (report, held, renaming) = await OnLoopAsync(() => (LocalReport(), HeldNames(), _lostNames.ToList()));
        var lost = await directory.PublishAsync(report, held);
        if (lost.Count > 0)
            PostWork(() => Unlist(lost));
        foreach (var name in lost.Concat(renaming))
        {
            if (await ClaimNewNameAsync(directory, name) is { } newName)
                PostWork(() => Rename(name, newName));
        }
        var nodes = await directory.ReadNodesAsync();
        PostWork(() => ApplyNodes(nodes));
        _liveNodes = Math.Max(1, nodes.Count);
        _directoryAnswers = true;
    }

    /// <summary>Runs a function on the logic loop and hands back its result.</summary>
    private Task<T> OnLoopAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        PostWork(() => done.TrySetResult(work()));
        return done.Task;
    }

    private void PostWork(Action work) => Post(new ServerInput(ServerInputKind.Work, Work: work));

    private NodeReport LocalReport() => new(_options.NodeId, Advertised, PlayersInRooms(),
        _rooms.Values.Where(r => !_lostNames.Contains(r.Name))
            .Select(r => new ListedRoom(r.Lobby.Name, r.Name, r.Players.Count, r.MaxPlayers, r.IsOpen, r.IsVisible)).ToList());

    /// <summary>The names this node claims: its rooms' names, but not those it lost to another node.</summary>
    private List<string> HeldNames() => _rooms.Keys.Where(n => !_lostNames.Contains(n)).ToList();

    /// <summary>Takes the directory's view of the other nodes and tells each lobby which of their rooms came, changed or went.</summary>
    private void ApplyNodes(List<NodeReport> nodes)
    {
        _peers = nodes.Where(n => n.NodeId != _options.NodeId).ToDictionary(n => n.NodeId, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in _peers.Values)
        {
            foreach (var room in node.Rooms)
            {
                if (_rooms.ContainsKey(room.Name) || !seen.Add(room.Name))
                    continue;
                if (!_remoteRooms.TryGetValue(room.Name, out var known) || known.Room != room)
                    GetLobby(room.Lobby).Changed[room.Name] = room.ToInfo(removed: false);
                _remoteRooms[room.Name] = (node, room);
            }
        }
        foreach (var name in _remoteRooms.Keys.Where(n => !seen.Contains(n)).ToList())
        {
            var gone = _remoteRooms[name].Room;
            _remoteRooms.Remove(name);
            if (!_rooms.ContainsKey(name))
                GetLobby(gone.Lobby).Changed[name] = gone.ToInfo(removed: true);
        }
    }

    private IEnumerable<RoomInfo> RemoteListing(string lobbyName) =>
        _remoteRooms.Values.Where(r => r.Room.Lobby == lobbyName && r.Room.IsVisible).Select(r => r.Room.ToInfo(removed: false));

    /// <summary>
    /// A node's load is the players in its rooms: they are what costs (state streams, calls). Players on
    /// their way through a node's lobby are not counted, since they move on to the nodes of their rooms.
    /// </summary>
    private int PlayersInRooms() => _rooms.Values.Sum(r => r.Players.Count);

    /// <summary>The least-loaded live node, or null when it is this one (ties stay here).</summary>
    private NodeReport? LeastLoadedPeer(IEnumerable<NodeReport>? among = null, bool includeSelf = true)
    {
        var best = (among ?? _peers.Values).MinBy(n => n.Load);
        return best is null || (includeSelf && best.Load >= PlayersInRooms()) ? null : best;
    }

    private void Redirect(Session session, NodeReport node, string roomName)
    {
        var address = node.Address;
        // Count the player on the node now, so a burst of creates does not all land on one node before its next report.
        _peers[node.NodeId] = node with { Load = node.Load + 1 };
        session.Send(new RedirectMessage(address.Host, address.TcpPort, address.UdpPort, roomName));
    }

    private void CreateInCluster(Session session, CreateRoomMessage create)
    {
        if (_remoteRooms.ContainsKey(create.RoomName))
        {
            Fail(session, MessageId.CreateRoom, FailureCause.RoomNameInUse, $"a room named '{create.RoomName}' exists already");
            return;
        }
        // Without the directory the room is made here; its name is claimed when the directory answers again.
        if (_directory is null || !_directoryAnswers)
        {
            CreateHere(session, create);
            return;
        }
        var target = _draining ? DrainTarget() : LeastLoadedPeer();
        _ = ClaimThenCreateAsync(session, create, target);
    }

    private async Task ClaimThenCreateAsync(Session session, CreateRoomMessage create, NodeReport? target)
    {
        string targetId = target?.NodeId ?? _options.NodeId;
        string? owner = null;
        try
        {
            owner = await _directory!.ClaimAsync(create.RoomName, targetId);
        }
        catch (Exception ex)
        {
            Log(RealtimeLogLevel.Warning, $"claiming room name '{create.RoomName}' in the directory failed: {ex.Message}");
        }
        PostWork(() =>
        {
            if (session.State is not (SessionState.Master or SessionState.InLobby))
                return;
            if (owner is null || owner == _options.NodeId)
                CreateHere(session, create);
            else if (target is not null && owner == targetId)
                Redirect(session, target, create.RoomName);
            else
                Fail(session, MessageId.CreateRoom, FailureCause.RoomNameInUse, $"a room named '{create.RoomName}' exists already");
        });
    }

    /// <summary>A join by name for a room this node does not hold: send the client to the node that does.</summary>
    private bool TryRedirectJoin(Session session, string roomName)
    {
        if (!_remoteRooms.TryGetValue(roomName, out var remote))
            return false;
        Redirect(session, remote.Node, roomName);
        return true;
    }

    /// <summary>A random join over the whole cluster: the least-loaded node that has a room with a free place.</summary>
    private bool TryRedirectRandom(Session session, Lobby lobby, bool hasLocalCandidate)
    {
        var candidates = _remoteRooms.Values
            .Where(r => r.Room.Lobby == lobby.Name && r.Room.IsOpen && r.Room.IsVisible && !r.Room.IsFull)
            .GroupBy(r => r.Node.NodeId)
            .ToDictionary(g => g.Key, g => g.Select(r => r.Room.Name).ToList());
        if (candidates.Count == 0)
            return false;
        var node = LeastLoadedPeer(candidates.Keys.Select(id => _peers.GetValueOrDefault(id)).OfType<NodeReport>(), includeSelf: hasLocalCandidate);
        if (node is null)
            return false;
        var names = candidates[node.NodeId];
        Redirect(session, node, names[_random.Next(names.Count)]);
        return true;
    }

    private void OnLocalRoomClosed(ServerRoom room)
    {
        // A room that lost its name and closed before taking a new one: the winner's room is listed at the next heartbeat.
        _lostNames.Remove(room.Name);
        if (_directory is not { } directory)
            return;
        _ = directory.ReleaseAsync(room.Name, _options.NodeId).ContinueWith(
            t => Log(RealtimeLogLevel.Warning, $"releasing room name '{room.Name}' failed (it expires on its own): {t.Exception!.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }
}
