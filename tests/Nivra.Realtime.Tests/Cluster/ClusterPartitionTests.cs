using System.Diagnostics;
using Xunit.Abstractions;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>
/// Two nodes on hosts of their own; nftables cuts one off from the directory while its players stay
/// connected, which is how two rooms of one name could come to live side by side.
/// </summary>
public sealed class ClusterPartitionTests(ITestOutputHelper output)
{
    [ClusterNetworkTests.NetworkFact]
    public async Task ANodeCutOffFromTheDirectory_MakesRoomsForItsOwnPlayers_AndAfterTheHealItsClashingRoomTakesANewName()
    {
        using var network = NetworkNamespaces.Create();
        var hosts = Enumerable.Range(1, 2).Select(network.AddHost).ToArray();
        await using var cluster = await ClusterHarness.StartAsync(TransportKind.Tcp, network.BridgeAddress);
        var one = await cluster.AddNodeProcessAsync("host1", hosts[0], network.AddressOf(1));
        var two = await cluster.AddNodeProcessAsync("host2", hosts[1], network.AddressOf(2));

        var owner = await cluster.InLobbyAsync("Otto", two.TcpPort, network.AddressOf(2));
        owner.Client.CreateRoom("Clash", new RoomOptions { MaxPlayers = 5 });
        var watcher = await cluster.InLobbyAsync("Wes", one.TcpPort, network.AddressOf(1));
        await cluster.UntilAsync(() => owner.Client.InRoom && watcher.LastListing("Clash") is { RemovedFromList: false }, "host 1 lists host 2's room");

        network.CutOff(hosts[1], network.BridgeAddress, cluster.Redis.Port);
        var cut = Stopwatch.StartNew();
        // Host 2 still makes rooms for its own players while the directory is out of its reach.
        var loner = await cluster.InLobbyAsync("Lone", two.TcpPort, network.AddressOf(2));
        loner.Client.CreateRoom("WhileCut", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => loner.Client.InRoom, "Lone's room is made on the cut-off host");
        Assert.Null(loner.Client.NodeAddress);

        // Once host 2's claim has lapsed, host 1 may give the name to a room of its own.
        var ann = await cluster.InLobbyAsync("Ann", one.TcpPort, network.AddressOf(1));
        await CreateWhenFreeAsync(cluster, ann, "Clash");
        output.WriteLine($"the cut-off host's name was free to take after {cut.Elapsed.TotalSeconds:F1} s");

        network.Heal(hosts[1]);
        var healed = Stopwatch.StartNew();
        await cluster.UntilAsync(() => owner.Client.CurrentRoom?.Name.StartsWith("Clash-", StringComparison.Ordinal) == true,
            "host 2's room takes a new name and tells its players", TimeSpan.FromSeconds(30));
        output.WriteLine($"host 2's room was renamed {healed.Elapsed.TotalSeconds:F1} s after the heal");
        string renamed = owner.Client.CurrentRoom!.Name;

        await cluster.UntilAsync(() => watcher.LastListing(renamed) is { RemovedFromList: false } && watcher.LastListing("WhileCut") is { RemovedFromList: false },
            "host 1 lists the renamed room and the room made during the cut");
        Assert.False(watcher.LastListing("Clash")!.RemovedFromList);
        Assert.True(owner.Client.InRoom && ann.Client.InRoom);

        // The name now leads everyone, from either host, to the one room that holds it.
        var guest = await cluster.InLobbyAsync("Gus", two.TcpPort, network.AddressOf(2));
        await cluster.UntilAsync(() => guest.LastListing("Clash") is { RemovedFromList: false }, "host 2 lists host 1's Clash");
        guest.Client.JoinRoom("Clash");
        await cluster.UntilAsync(() => guest.Client.InRoom, "Gus joins Clash from host 2");
        Assert.Equal($"{network.AddressOf(1)}:{one.TcpPort}", guest.Client.NodeAddress);
        Assert.Equal(2, ann.Client.CurrentRoom!.Players.Count);
    }

    /// <summary>Creates the room, asking again while another node still holds the name.</summary>
    private static async Task CreateWhenFreeAsync(ClusterHarness cluster, TestPlayer player, string name)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(30); ; await Task.Delay(250))
        {
            int failures = player.Failures.Count;
            player.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 5 });
            await cluster.UntilAsync(() => player.Client.InRoom || player.Failures.Count > failures, $"{player.Client.NickName} creates {name} or hears why not");
            if (player.Client.InRoom)
                return;
            Assert.Equal(("create", FailureCause.RoomNameInUse), player.Failures[^1]);
            Assert.True(DateTime.UtcNow < deadline, $"{name} was never free");
        }
    }
}
