/*
 * Runs a drifting car against a real room server and checks which drift scores reach the player's
 * custom properties. The test connects, creates a room, sets an unrelated key, and then drifts
 * four times through DriftAsync, which returns only once the drift is banked. The server, the host
 * and the bridge are shared by all four drifts, so each result depends on the best score before
 * it.
 */
using Nivra.Multiplayer;
using Nivra.Platform;
using Nivra.Realtime;
using Nivra.Realtime.Server;

namespace Nivra.Game.Tests.Gameplay;

public sealed class PublishedDriftTests
{
    [Fact]
    public async Task Drift_IsPublishedOnlyWhenItBeatsTheBestOne_AndKeepsThePlayersOtherKeys()
    {
        // Port 0 lets the system pick free ports, so the address below is read from the started
        // server.
        await using var server = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        using var world = new DriftWorld(new RoomServerAddress("127.0.0.1", server.TcpPort, server.UdpPort));
        var bridge = MultiplayerBridge.Install(world.Host.Runtime);
        Assert.True(bridge.Connect(TransportKind.Tcp));
        Assert.True(await world.Host.StepUntilAsync(() => bridge.State == ClientState.ConnectedToMaster, TimeSpan.FromSeconds(20)));
        Assert.True(bridge.CreateRoom("drift-room"));
        Assert.True(await world.Host.StepUntilAsync(() => bridge.InRoom, TimeSpan.FromSeconds(20)));
        var me = bridge.LocalPlayer!;
        // Set first, so that a drift publish replacing the whole table would show as a lost
        // colour.
        me.SetCustomProperties(new PropertyTable { ["carColor"] = "1,0,0,1" });

        // A drift of 250 steps, then a shorter one and one as long: only the first is published.
        await DriftAsync(world, 250);
        Assert.True(await world.Host.StepUntilAsync(() => me.CustomProperties["drift"] is 250, TimeSpan.FromSeconds(20)));
        Assert.Equal("1,0,0,1", me.CustomProperties["carColor"]);

        await DriftAsync(world, 100);
        await DriftAsync(world, 250);
        Assert.Equal(250, me.CustomProperties["drift"]);

        await DriftAsync(world, 300);
        Assert.True(await world.Host.StepUntilAsync(() => me.CustomProperties["drift"] is 300, TimeSpan.FromSeconds(20)));
    }

    // Drifts for that many steps, then drives straight until the drift is banked.
    private static async Task DriftAsync(DriftWorld world, int steps)
    {
        world.Drifting(steps);
        world.Straight(1);
        // The distance has to be back at 0 before the next drift, or its steps would add to the
        // last one.
        Assert.True(await world.Host.StepUntilAsync(() => world.Drift.currentDistance == 0, TimeSpan.FromSeconds(20)));
    }
}
