/*
 * Checks that one server can spread clients over several UDP sockets on one port, while a second
 * server is refused that port.
 */
using Nivra.Realtime;
using Nivra.Realtime.Server;

namespace Nivra.Realtime.Tests;

/// <summary>The server's UDP sockets share their port with each other and with nobody else.</summary>
public sealed class UdpPortSharingTests
{
    [Fact]
    public async Task SecondServer_OnATakenUdpPort_FailsToStart()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Udp);
        // TCP port 0 picks a free port, so only the UDP port can clash. Several sockets are
        // requested because that is when the server shares a port among its own.
        var second = new RoomServerOptions { TcpPort = 0, UdpPort = h.Server.UdpPort, UdpSockets = 4 };
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => RoomServer.StartAsync(second));
        Assert.Contains($"{h.Server.UdpPort}", error.Message);
    }

    [Fact]
    public async Task ManyClients_SpreadOverTheSockets_AllHearEachOther()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Udp, o => o with { UdpSockets = 3 });
        var players = new List<TestPlayer> { await h.InRoomAsync("P0", "r", create: true) };
        // Four joiners plus the creator make five, exactly the MaxPlayers the harness sets for
        // rooms it creates.
        for (int i = 1; i < 5; i++)
            players.Add(await h.InRoomAsync($"P{i}", "r"));
        foreach (var player in players)
            player.Client.Rpc(2, "receiveChatMessageRoom", RpcTarget.Others, player.Client.NickName);
        // The count must be exactly 4: a lost message leaves it at 3, and a sender hearing itself
        // would push it to 5.
        await h.UntilAsync(() => players.All(p => p.Calls.Count(c => c.MethodName == "receiveChatMessageRoom") == 4), "every player hears the four others");
    }
}
