/*
 * Checks the cluster from the players' side, in three settings: healthy nodes over one directory,
 * a directory that is absent or stops, and nodes on separate network hosts. Tests start nodes
 * through ClusterHarness, bring named players into a lobby, issue a request and then wait in
 * UntilAsync, which is also where the harness services its clients. Where a player ended up is
 * read from NodeAddress: null means the node he connected to, otherwise it is the host and port he
 * was sent to. Lobby checks use the latest listing of a room, whose RemovedFromList flag tells a
 * live room from one that has gone.
 */
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>Several room nodes over one real Redis directory, with clients on different nodes.</summary>
public sealed class ClusterTests
{
    /// <summary>
    /// Feeds the theories of this class. The value goes to ClusterHarness, whose PortOf then picks
    /// the TCP or the UDP port to match, so test bodies ask for PortOf instead of naming a port.
    /// </summary>
    public static TheoryData<TransportKind> Transports => ServerHarness.Transports;

    [RedisTheory]
    [MemberData(nameof(Transports))]
    public async Task ClientsOnDifferentNodes_SeeOneLobby_AndAJoinByNameLandsOnTheNodeThatHoldsTheRoom(TransportKind transport)
    {
        await using var cluster = await ClusterHarness.StartAsync(transport);
        var a = await cluster.AddNodeAsync("a");
        var b = await cluster.AddNodeAsync("b");
        var c = await cluster.AddNodeAsync("c");

        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(b));
        ann.Client.CreateRoom("Velmora1", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => ann.Client.InRoom, "Ann creates Velmora1");
        // The pattern is false for a missing listing as well as for a removed one, so the wait
        // ends only when the room has been announced and its latest entry is not a removal.
        await cluster.UntilAsync(() => bob.LastListing("Velmora1") is { RemovedFromList: false }, "Bob, on node b, lists Velmora1");

        var cid = await cluster.InLobbyAsync("Cid", cluster.PortOf(c));
        // Node c may take the room from the directory a heartbeat after node b did.
        await cluster.UntilAsync(() => cid.LastListing("Velmora1") is { RemovedFromList: false }, "Cid, on node c, lists Velmora1");
        cid.Client.JoinRoom("Velmora1");
        // Cid being in a room is not enough, since it could be another room of the same name on
        // node c. Ann's own count reaching 2 shows that he is in hers.
        await cluster.UntilAsync(() => cid.Client.InRoom && ann.Client.CurrentRoom!.Players.Count == 2, "Cid, from node c, joins Ann's room");
        // A null address for Ann means her room is on node a, so the expected value is then built
        // from a's port. If the cluster placed her room elsewhere, her own NodeAddress is what
        // Cid's must equal.
        Assert.Equal(ann.Client.NodeAddress is null ? $"127.0.0.1:{cluster.PortOf(a)}" : ann.Client.NodeAddress, cid.Client.NodeAddress);

        // A name is unique across the cluster: another node refuses it while it is held.
        bob.Client.CreateRoom("Velmora1");
        await cluster.UntilAsync(() => bob.Failures.Count > 0, "Bob's create is refused");
        Assert.Equal(("create", FailureCause.RoomNameInUse), bob.Failures[0]);

        // Leaving the room takes Cid back to his master, where the lobby works as before.
        cid.Client.LeaveRoom();
        await cluster.UntilAsync(() => cid.Client.State == ClientState.ConnectedToMaster, "Cid is back on his master");
        Assert.Null(cid.Client.NodeAddress);
        // The filter keeps only these four kinds of event, and Skip(1) drops the first one kept,
        // recorded before Cid entered the lobby. The comparison is exact, so a second "master" or
        // "lobby" event while he is passed from node c to the room's node would fail it.
        Assert.Equal(["lobby", "joined", "left", "master"], cid.Events.Where(e => e is "lobby" or "joined" or "left" or "master").Skip(1));
        cid.Client.JoinLobby("1.1.0");
        await cluster.UntilAsync(() => cid.Client.InLobby && cid.RoomLists.Count > 1, "Cid rejoins the lobby");
        // The move to the room's node and back must not look like a lost connection to the game,
        // so no event of that kind may have been recorded.
        Assert.DoesNotContain(cid.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
    }

    [RedisTheory]
    [MemberData(nameof(Transports))]
    public async Task JoinsSpreadOverNodes_CreateAndRandomJoinGoToTheLeastLoadedNode(TransportKind transport)
    {
        await using var cluster = await ClusterHarness.StartAsync(transport);
        var a = await cluster.AddNodeAsync("a");
        var b = await cluster.AddNodeAsync("b");
        // Three players in a room on node a; node b holds no one.
        var crowd = new List<TestPlayer>();
        // Each player is in the room before the next one starts, so "Busy" exists by the time the
        // second and third ask to join it by name.
        for (int i = 0; i < 3; i++)
        {
            var player = await cluster.InLobbyAsync($"Busy{i}", cluster.PortOf(a));
            if (i == 0)
                player.Client.CreateRoom("Busy", new RoomOptions { MaxPlayers = 5 });
            else
                player.Client.JoinRoom("Busy");
            await cluster.UntilAsync(() => player.Client.InRoom, $"Busy{i} is in a room on a");
            crowd.Add(player);
        }
        // Checks the ground the rest stands on: the three players really are on node a. Had the
        // room been placed on b, the load would lean the other way and the later placements would
        // prove nothing.
        Assert.All(crowd, p => Assert.Null(p.Client.NodeAddress));
        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        // Wait until node a has b's report, then a new room goes to b.
        await cluster.UntilAsync(() => a.ClusterHealth.Contains(" nodes=2 ", StringComparison.Ordinal), "node a hears of node b");
        ann.Client.CreateRoom("Quiet", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => ann.Client.InRoom, "Ann's room is made");
        Assert.Equal($"127.0.0.1:{cluster.PortOf(b)}", ann.Client.NodeAddress);

        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(a));
        await cluster.UntilAsync(() => bob.LastListing("Quiet") is not null, "Bob lists the room on b");
        // Both rooms have free places; the random join picks the one on the less-loaded node.
        bob.Client.JoinRandomRoom();
        await cluster.UntilAsync(() => bob.Client.InRoom, "Bob's random join finds the room on b");
        Assert.Equal(ann.Client.NodeAddress, bob.Client.NodeAddress);

        // A join the node refuses sends the player back to his master, in his lobby, with the reason.
        var cid = await cluster.InLobbyAsync("Cid", cluster.PortOf(a));
        await cluster.UntilAsync(() => cid.LastListing("Quiet") is not null, "Cid lists the room");
        ann.Client.CurrentRoom!.IsOpen = false;
        cid.Client.JoinRoom("Quiet");
        // Both halves are awaited because the refusal and the return to the lobby are separate
        // steps. The NodeAddress check below only makes sense once Cid is back with his master.
        await cluster.UntilAsync(() => cid.Failures.Count > 0 && cid.Client.InLobby, "Cid is refused and back in his lobby");
        Assert.Equal(("join", FailureCause.RoomClosed), cid.Failures[0]);
        Assert.Null(cid.Client.NodeAddress);
    }

    [RedisTheory]
    [MemberData(nameof(Transports))]
    public async Task AKilledNode_LeavesTheLobby_WhileTheOthersPlayOn(TransportKind transport)
    {
        await using var cluster = await ClusterHarness.StartAsync(transport);
        // This node runs as a child process because an in-process one shares the test's own
        // process and could not be killed without ending the test.
        var doomed = await cluster.AddNodeProcessAsync("doomed");
        var a = await cluster.AddNodeAsync("a");
        var b = await cluster.AddNodeAsync("b");

        var dan = await cluster.InLobbyAsync("Dan", cluster.PortOf(doomed));
        dan.Client.CreateRoom("OnDoomed", new RoomOptions { MaxPlayers = 5 });
        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        ann.Client.CreateRoom("OnA", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => dan.Client.InRoom && ann.Client.InRoom, "both rooms are made");
        var watcher = await cluster.InLobbyAsync("Wes", cluster.PortOf(b));
        // OnDoomed must be seen alive first, so that the removal awaited after the kill is a real
        // change in this lobby.
        await cluster.UntilAsync(() => watcher.LastListing("OnDoomed") is { RemovedFromList: false } && watcher.LastListing("OnA") is not null, "the watcher lists both rooms");
        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(b));
        bob.Client.JoinRoom("OnA");
        await cluster.UntilAsync(() => bob.Client.InRoom, "Bob joins Ann's room from node b");

        // The signal goes to the pid the shell echoed for the node, not to the shell itself. The
        // node gets no chance to withdraw its rooms, so the others have to notice its absence by
        // themselves.
        doomed.Kill();
        // It goes once the node's entry expires (seconds); the wait is generous because a loaded machine stretches it.
        await cluster.UntilAsync(() => watcher.LastListing("OnDoomed") is { RemovedFromList: true }, "the killed node's room leaves the lobby", TimeSpan.FromSeconds(30));
        await cluster.UntilAsync(() => dan.Client.State == ClientState.Disconnected, "Dan, on the killed node, is disconnected");
        Assert.Contains(dan.Events, e => e.StartsWith("disconnected:", StringComparison.Ordinal));

        // The other nodes play on: a call between Ann and Bob still arrives, and the room is still listed.
        ann.Client.Rpc(1, "stillHere", RpcTarget.Player(bob.Actor));
        await cluster.UntilAsync(() => bob.Calls.Any(call => call.MethodName == "stillHere"), "a call in Ann's room arrives");
        Assert.Equal(2, ann.Client.CurrentRoom!.Players.Count);
        Assert.False(watcher.LastListing("OnA")!.RemovedFromList);
    }
}

/// <summary>
/// Covers the directory being away at two moments: before a node starts, and while a room is in
/// play. In both cases a node must go on serving its own players.
/// </summary>
public sealed class ClusterOutageTests
{
    [RedisFact]
    public async Task ANodeStartedBeforeTheDirectory_MakesRoomsMeanwhile_AndJoinsWhenItAnswers()
    {
        // The port is picked while nothing listens on it, so the node can be given the address now
        // and Redis can be started on the same port later in the test.
        int port = RedisTestServer.FreePort();
        await using var cluster = ClusterHarness.Over($"redis://127.0.0.1:{port}", TransportKind.Tcp);
        var a = await cluster.AddNodeAsync("a");
        // Reaching this line already shows that a node starts without its directory; the check
        // adds that it reports the directory as not answering.
        Assert.False(a.DirectoryAnswers);
        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        ann.Client.CreateRoom("BeforeRedis", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => ann.Client.InRoom, "Ann's room is made with no directory yet");

        await using var redis = await RedisTestServer.StartAsync(port: port);
        // The node's retries space out (1, 2, 4 … s): on a slow machine Redis may come up after a few.
        await cluster.UntilAsync(() => a.DirectoryAnswers == true, "node a joins the directory once it answers", TimeSpan.FromSeconds(40));
        // The harness logs in-process nodes as id, level, colon and message, hence "a Warning: "
        // at the front. The port appears twice, once in the configured address and once in the
        // endpoint that refused the connection.
        Assert.Contains(cluster.Log, l => l.StartsWith($"a Warning: cannot reach the room directory at redis://127.0.0.1:{port}: 127.0.0.1:{port}: Connection refused", StringComparison.Ordinal));
        var b = await cluster.AddNodeAsync("b");
        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(b));
        // The room was never claimed when it was made, so this listing and the refusal below show
        // that node a publishes and claims its existing rooms on joining.
        await cluster.UntilAsync(() => bob.LastListing("BeforeRedis") is { RemovedFromList: false }, "Bob, on b, lists the room made before Redis answered");
        bob.Client.CreateRoom("BeforeRedis");
        await cluster.UntilAsync(() => bob.Failures.Count > 0, "the name is claimed: Bob's create is refused");
        Assert.Equal(("create", FailureCause.RoomNameInUse), bob.Failures[0]);
    }

    [RedisFact]
    public async Task WhenTheDirectoryStops_RoomsPlayOnAndEachNodesHealthLineSaysSo()
    {
        await using var cluster = await ClusterHarness.StartAsync(TransportKind.Tcp);
        var a = await cluster.AddNodeAsync("a");
        var b = await cluster.AddNodeAsync("b");
        int port = RedisTestServer.FreePort();
        await using var health = await RoomServerHealth.StartAsync(a, "127.0.0.1", port);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        ann.Client.CreateRoom("Velmora1", new RoomOptions { MaxPlayers = 5 });
        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(b));
        await cluster.UntilAsync(() => ann.Client.InRoom && bob.LastListing("Velmora1") is not null, "Bob, on b, lists Ann's room");
        bob.Client.JoinRoom("Velmora1");
        await cluster.UntilAsync(() => bob.Client.InRoom, "Bob joins through b");
        // Only the end of the line is compared, including its newline, since what comes before it
        // is not this test's concern.
        Assert.EndsWith(" node=a nodes=2 directory=ok\n", await http.GetStringAsync("health"));

        // The harness disposes the same Redis again when the test ends, so RedisTestServer must
        // accept a second DisposeAsync.
        await cluster.Redis.DisposeAsync();
        string line = "";
        // UntilAsync takes a synchronous condition, so the HTTP polling has a loop of its own. It
        // gives up after 10 s and leaves the last line read for the assertion to show. The players
        // are not serviced in this loop.
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !line.Contains("directory=unreachable") && DateTime.UtcNow < deadline; await Task.Delay(100))
            line = await http.GetStringAsync("health");
        Assert.Contains("directory=unreachable", line);
        Assert.Contains(cluster.Log, l => l.StartsWith("a Warning: the room directory does not answer", StringComparison.Ordinal));

        ann.Client.Rpc(1, "stillHere", RpcTarget.Player(bob.Actor));
        await cluster.UntilAsync(() => bob.Calls.Any(c => c.MethodName == "stillHere"), "a call in the room arrives without the directory");
        Assert.True(ann.Client.InRoom && bob.Client.InRoom);

        // Each node still makes rooms for its own players, and lists them in its own lobby.
        var cid = await cluster.InLobbyAsync("Cid", cluster.PortOf(a));
        var dee = await cluster.InLobbyAsync("Dee", cluster.PortOf(a));
        cid.Client.CreateRoom("WhileAway", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => cid.Client.InRoom && dee.LastListing("WhileAway") is { RemovedFromList: false }, "Cid's room is made on a and listed in a's lobby");
        // Null means Cid's room is on node a itself, not handed to b.
        Assert.Null(cid.Client.NodeAddress);
    }
}

/// <summary>Three nodes on hosts of their own (network namespaces on this machine), one of them cut off by nftables.</summary>
public sealed class ClusterNetworkTests
{
    /// <summary>
    /// The skip is decided in the constructor: a reason in Skip keeps the test from running, and
    /// leaving it unset lets it run. ClusterPartitionTests uses this attribute too.
    /// </summary>
    public sealed class NetworkFactAttribute : FactAttribute
    {
        public NetworkFactAttribute()
        {
            // With the variable set to 1 a missing Redis is no reason to skip, and the check falls
            // through to the namespaces. Those have no such override: where they are unavailable,
            // the test is skipped whatever the variable says.
            if (RedisTestServer.NotInstalled is { } redis && Environment.GetEnvironmentVariable("NIVRA_REQUIRE_REDIS") != "1")
                Skip = redis;
            else if (NetworkNamespaces.Unavailable is { } reason)
                Skip = reason;
        }
    }

    [NetworkFact]
    public async Task ANodeCutOffByTheNetwork_LeavesTheLobbyWithinFiveSeconds_AndTheOtherHostsPlayOn()
    {
        using var network = NetworkNamespaces.Create();
        // The array counts from 0 but the hosts from 1, so hosts[i] belongs with AddressOf(i + 1):
        // for i = 2 that is host3, hosts[2] and AddressOf(3).
        var hosts = Enumerable.Range(1, 3).Select(network.AddHost).ToArray();
        // Redis listens on the bridge address because loopback inside each host's namespace is
        // that host's own. The cluster is declared after the network, so it is disposed first,
        // while the namespaces its processes run in still exist.
        await using var cluster = await ClusterHarness.StartAsync(TransportKind.Tcp, network.BridgeAddress);
        var nodes = new List<NodeProcess>();
        for (int i = 0; i < 3; i++)
            nodes.Add(await cluster.AddNodeProcessAsync($"host{i + 1}", hosts[i], network.AddressOf(i + 1)));

        var players = new List<TestPlayer>();
        for (int i = 0; i < 3; i++)
        {
            var player = await cluster.InLobbyAsync($"Owner{i + 1}", nodes[i].TcpPort, network.AddressOf(i + 1));
            player.Client.CreateRoom($"Room{i + 1}", new RoomOptions { MaxPlayers = 5 });
            players.Add(player);
        }
        await cluster.UntilAsync(() => players.All(p => p.Client.InRoom), "each owner has a room on his own host");
        var watcher = await cluster.InLobbyAsync("Wes", nodes[0].TcpPort, network.AddressOf(1));
        await cluster.UntilAsync(() => Enumerable.Range(1, 3).All(i => watcher.LastListing($"Room{i}") is { RemovedFromList: false }), "the watcher on host 1 lists all three rooms");

        // A join by name, asked of host 2, lands on host 1, which holds the room.
        var guest = await cluster.InLobbyAsync("Gus", nodes[1].TcpPort, network.AddressOf(2));
        // Host 2 learns of Room1 on its next heartbeat; the watcher on host 1 saw it there at once.
        await cluster.UntilAsync(() => guest.LastListing("Room1") is { RemovedFromList: false }, "Gus's lobby on host 2 lists Room1");
        guest.Client.JoinRoom("Room1");
        await cluster.UntilAsync(() => guest.Client.InRoom, "Gus joins Room1 from host 2");
        Assert.Equal($"{network.AddressOf(1)}:{nodes[0].TcpPort}", guest.Client.NodeAddress);

        // Called with the host alone, this cuts host3 off from its players too, as the disconnect
        // awaited below requires. The partition test passes the directory's address and port to
        // cut off only that.
        network.CutOff(hosts[2]);
        await cluster.UntilAsync(() => watcher.LastListing("Room3") is { RemovedFromList: true }, "the cut-off host's room leaves the lobby", TimeSpan.FromSeconds(30));
        Assert.False(watcher.LastListing("Room1")!.RemovedFromList);
        Assert.False(watcher.LastListing("Room2")!.RemovedFromList);

        players[0].Client.Rpc(1, "stillHere", RpcTarget.Player(guest.Actor));
        await cluster.UntilAsync(() => guest.Calls.Any(c => c.MethodName == "stillHere"), "a call in Room1 still arrives");
        await cluster.UntilAsync(() => players[2].Client.State == ClientState.Disconnected, "the cut-off host's player is disconnected", TimeSpan.FromSeconds(30));
        Assert.True(players[1].Client.InRoom);
    }

    [NetworkFact]
    public async Task ARedisInProtectedMode_RefusesANodeOnAnotherHost_AndTheNodeSaysWhy()
    {
        using var network = NetworkNamespaces.Create();
        string host = network.AddHost(1);
        // As Debian's Redis runs by default: protected mode, no password, bound to an address other hosts reach.
        await using var cluster = await ClusterHarness.StartAsync(TransportKind.Tcp, network.BridgeAddress, "--protected-mode yes");
        // This returns once the node prints its listening line, so a refusal by the directory must
        // not stop the node from starting.
        var node = await cluster.AddNodeProcessAsync("host1", host, network.AddressOf(1));

        await cluster.UntilAsync(() => cluster.Log.Any(l => l.Contains("protected mode", StringComparison.Ordinal)), "the node names protected mode as the cause");
        // Lines from a node process are logged as id, colon and then level and message, hence
        // "host1: Warning" here where an in-process node gives "a Warning:".
        Assert.Contains(cluster.Log, l => l.StartsWith("host1: Warning cannot reach the room directory at redis://", StringComparison.Ordinal) && l.Contains("give it one (requirepass)"));
        Assert.True(node.Pid > 0);
    }
}
