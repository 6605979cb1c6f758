using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>A node drained before it stops: its players carry on in a room of the same name on another node.</summary>
public sealed class ClusterDrainTests
{
    [Fact]
    public async Task ADrainedNode_SendsItsPlayersOn_TheyMeetAgainInTheirRoomOnTheOtherNode_AndTheDrainEnds()
    {
        await using var cluster = await ClusterHarness.StartAsync(TransportKind.Tcp);
        var a = await cluster.AddNodeAsync("a");
        var b = await cluster.AddNodeAsync("b");
        await cluster.UntilAsync(() => a.LiveNodes == 2, "node a hears of node b");
        var ann = await cluster.InLobbyAsync("Ann", cluster.PortOf(a));
        var bob = await cluster.InLobbyAsync("Bob", cluster.PortOf(a));
        ann.Client.CreateRoom("Velmora7", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => ann.Client.InRoom, "Ann makes Velmora7");
        Assert.Null(ann.Client.NodeAddress);
        bob.Client.JoinRoom("Velmora7");
        await cluster.UntilAsync(() => bob.Client.InRoom, "Bob joins her");

        var drained = a.DrainAsync(TimeSpan.FromSeconds(20));
        await cluster.UntilAsync(() => ann.Client.State == ClientState.Disconnected && bob.Client.State == ClientState.Disconnected, "both are sent on");
        Assert.Equal(DisconnectCause.ServerShutdown, ann.Client.LastDisconnectCause);
        Assert.True(await drained);

        // As the game does after a lost connection: back to the address it knows, the room by name, made again when gone.
        var annAgain = await cluster.InLobbyAsync("Ann2", cluster.PortOf(a));
        var bobAgain = await cluster.InLobbyAsync("Bob2", cluster.PortOf(a));
        await RejoinAsync(cluster, annAgain, "Velmora7");
        await RejoinAsync(cluster, bobAgain, "Velmora7");

        string nodeB = $"127.0.0.1:{cluster.PortOf(b)}";
        Assert.Equal(nodeB, annAgain.Client.NodeAddress);
        Assert.Equal(nodeB, bobAgain.Client.NodeAddress);
        await cluster.UntilAsync(() => annAgain.Client.CurrentRoom!.Players.Count == 2, "they are together again");

        // A drained node makes no room of its own while another node lives.
        var cid = await cluster.InLobbyAsync("Cid", cluster.PortOf(a));
        cid.Client.CreateRoom("Velmora8", new RoomOptions { MaxPlayers = 5 });
        await cluster.UntilAsync(() => cid.Client.InRoom, "Cid makes Velmora8");
        Assert.Equal(nodeB, cid.Client.NodeAddress);
    }

    private static async Task RejoinAsync(ClusterHarness cluster, TestPlayer player, string room)
    {
        for (int attempt = 0; !player.Client.InRoom; attempt++)
        {
            Assert.True(attempt < 20, $"{player.Client.NickName} never got back into {room}");
            int failures = player.Failures.Count;
            if (attempt % 2 == 0)
                player.Client.JoinRoom(room);
            else
                player.Client.CreateRoom(room, new RoomOptions { MaxPlayers = 5 });
            await cluster.UntilAsync(() => player.Client.InRoom || player.Failures.Count > failures, $"{player.Client.NickName}'s attempt {attempt}");
            // A room just made on another node is listed here at that node's next heartbeat: the game pauses between rounds too.
            if (!player.Client.InRoom && attempt % 2 == 1)
                await Task.Delay(500);
        }
    }
}
