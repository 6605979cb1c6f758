/*
 * Runs two UDP clients through a whole session, from connecting to leaving, on a shared poll group
 * that the harness polls in its wait loop before servicing the clients.
 */
using System.Numerics;
using Nivra.Realtime;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>UDP clients without threads of their own: one poll group drives them all from the test's thread.</summary>
public sealed class UdpPollGroupTests
{
    [Fact]
    public async Task GroupedClients_ConnectStreamCallAndLeave()
    {
        await using var h = await ServerHarness.StartAsync(TransportKind.Udp);
        var group = new UdpPollGroup();
        // Must be set before the first player is made, because the harness reads it while building
        // a client's settings.
        h.PollGroup = group;
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        Assert.Equal(2, group.Count);

        var car = ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity)!;
        // Also guards the next wait, which indexes Bob's Objects by this id and would throw if it
        // were missing.
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(car.ViewId), "bob sees the car");
        car.SetLocalState(new ObjectState(new Vector3(3, 0, 0), Quaternion.Identity, Vector3.UnitX, Vector3.Zero));
        await h.UntilAsync(() => bob.Client.Objects[car.ViewId].Snapshots.Count > 0, "bob receives the car's state");
        ann.Client.Rpc(2, "receiveChatMessageRoom", RpcTarget.Others, "hi");
        await h.UntilAsync(() => bob.Calls.Any(c => c.MethodName == "receiveChatMessageRoom" && c.SenderActor == ann.Actor), "bob hears ann");

        // Taken before the disconnect, since Actor reads live client state and Ann's event carries
        // the old number.
        int bobActor = bob.Actor;
        bob.Client.Disconnect();
        await h.UntilAsync(() => bob.Events.Contains("disconnected:ClientDisconnect"), "bob is told he left");
        await h.UntilAsync(() => ann.Events.Contains($"playerleft:{bobActor}"), "ann sees bob leave");
        // A client that disconnects must leave the group, so only Ann's remains.
        Assert.Equal(1, group.Count);
    }
}
