/*
 * Follows one failover from end to end: two in-process nodes share a directory reached through
 * Sentinels, the primary is shut down, and both nodes must move to the promoted replica. The
 * harness is built with ClusterHarness.Over, so it has no Redis of its own and the separate
 * servers object runs them. The outcome is checked from both sides, in the new primary's keys and
 * in what a client on the other node sees in its lobby.
 */
using System.Diagnostics;
using StackExchange.Redis;
using Xunit.Abstractions;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>Room nodes over Redis Sentinel: the directory outlives its primary.</summary>
public sealed class ClusterSentinelTests(ITestOutputHelper output)
{
    [RedisFact]
    public async Task WhenThePrimaryDies_TheSentinelsPromoteTheReplica_AndNewRoomsAreClaimedThereAgain()
    {
        await using var servers = await SentinelTestServers.StartAsync();
        await using var cluster = ClusterHarness.Over(servers.Address, TransportKind.Tcp);
        var a = await cluster.AddNodeAsync("a");
        var b = await cluster.AddNodeAsync("b");
        await cluster.UntilAsync(() => a.LiveNodes == 2 && b.LiveNodes == 2, "both nodes find each other through the Sentinels' primary");
        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        ann.Client.CreateRoom("BeforeFailover", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => ann.Client.InRoom, "Ann's room is made");

        var killed = Stopwatch.StartNew();
        await servers.Primary.DisposeAsync();
        // The loss has to be seen first. Without this wait the next one could pass at once on the
        // answers the old primary gave, and nothing after it would prove a failover.
        await cluster.UntilAsync(() => a.DirectoryAnswers == false, "node a sees the primary gone");
        await cluster.UntilAsync(() => a.DirectoryAnswers == true && b.DirectoryAnswers == true, "both nodes reach the promoted replica", TimeSpan.FromSeconds(15));
        output.WriteLine($"the nodes reached the new primary {killed.Elapsed.TotalSeconds:F1} s after the old one died");

        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(b));
        bob.Client.CreateRoom("AfterFailover", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => bob.Client.InRoom, "Bob's room is made after the failover");
        output.WriteLine($"a new room was made {killed.Elapsed.TotalSeconds:F1} s after the primary died");
        await using var promoted = await ConnectionMultiplexer.ConnectAsync($"{servers.Replica.Host}:{servers.Replica.Port}");
        var db = promoted.GetDatabase();
        // The connection goes straight to the replica's own address, not through the Sentinels, so
        // a first ROLE element of "master" shows that this very server was promoted.
        Assert.Equal("master", (string?)(await db.ExecuteAsync("ROLE"))[0]);
        Assert.False((await db.StringGetAsync("nivra:room:AfterFailover")).IsNull);
        // The room made before is claimed on the new primary too: renewals reclaim names a failover lost.
        await cluster.UntilAsync(() => !db.StringGet("nivra:room:BeforeFailover").IsNull, "Ann's room's name is held on the new primary");

        // And the lobby spans both nodes again.
        var cid = await cluster.InLobbyAsync("Cid", cluster.PortOf(b));
        await cluster.UntilAsync(() => ann.Client.InRoom && cid.LastListing("BeforeFailover") is { RemovedFromList: false }, "Cid, on b, lists Ann's room on a");
    }
}
