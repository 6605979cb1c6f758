/*
 * Runs networked objects through a real server with two or three clients, once over TCP and once
 * over UDP. Each test lets one client act, has the harness service all clients until the others
 * show the effect, and then compares both sides. Changes a client makes to its own objects show
 * locally at once, while other clients need a wait. Absence is checked after a marker call or
 * after a wait that gave the unwanted message time to arrive.
 */
using System.Numerics;
using Nivra.Realtime;

namespace Nivra.Realtime.Tests;

/// <summary>Networked objects, ownership, calls and state streaming over real connections.</summary>
public sealed class ObjectTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Instantiate_ReachesOthersWithOwnerCreatorAndData(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");

        var car = ann.Client.Instantiate("Cars/Hilux", new Vector3(5, 0, 1), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0), [7, "red"])!;
        Assert.True(car.IsMine);
        // View ids are the creator's actor number times 1000 plus a count, so the first object of
        // actor 1 is 1001 and clients can number objects without asking the server.
        Assert.Equal(ann.Actor * 1000 + 1, car.ViewId);
        // No client has been serviced since Instantiate, so the creator's own event is raised
        // inside that call and not by a reply from the server.
        Assert.Contains($"created:{car.ViewId}", ann.Events);
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(car.ViewId), "bob sees the car");

        var copy = bob.Client.Objects[car.ViewId];
        Assert.False(copy.IsMine);
        // Owner and creator are separate values that start out equal; only the owner changes when
        // an object is handed on.
        Assert.Equal((ann.Actor, ann.Actor, "Cars/Hilux"), (copy.OwnerActor, copy.CreatorActor, copy.ResourcePath));
        Assert.Equal(car.Rotation, copy.Rotation);
        Assert.Equal(new object?[] { 7, "red" }, copy.InstantiationData);

        ann.Client.Destroy(car);
        // The destroyer's object dies at once, before the server has relayed anything; Bob's copy
        // goes only after the wait below.
        Assert.False(car.IsAlive);
        await h.UntilAsync(() => !bob.Client.Objects.ContainsKey(car.ViewId), "bob loses the car");
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Ownership_PassesByTheOwnersHand_OrBackToTheCreator_AndNeverByTakingIt(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var carl = await h.InRoomAsync("Carl", "r");
        var car = ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity)!;
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(car.ViewId) && carl.Client.Objects.ContainsKey(car.ViewId), "both see the car");

        // Taking someone else's car is refused; it stays Ann's.
        bob.Client.RequestOwnership(car.ViewId);
        await h.UntilAsync(() => bob.Failures.Contains(("other", FailureCause.NotAllowed)), "bob is refused");
        // Services all clients for another trip through the server before Ann's side is checked.
        await h.MarkerAsync(ann, bob);
        Assert.True(car.IsMine);

        // The owner hands it on (the driver's seat); everyone is told.
        ann.Client.TransferOwnership(car.ViewId, bob.Actor);
        // The event names the view, the old owner and the new one, so car 1001 passing from actor
        // 1 to actor 2 reads owner:1001:1->2.
        string toBob = $"owner:{car.ViewId}:{ann.Actor}->{bob.Actor}";
        await h.UntilAsync(() => new[] { ann, bob, carl }.All(p => p.Events.Contains(toBob)), "all told of bob");
        Assert.True(bob.Client.Objects[car.ViewId].IsMine);
        Assert.False(car.IsMine);
        // Bob now streams the car, and snapshots gathering on Ann's object show that the server
        // accepts him as the sender and that she has become a receiver.
        bob.Client.Objects[car.ViewId].SetLocalState(new ObjectState(new Vector3(9, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero));
        await h.UntilAsync(() => car.Snapshots.Count > 0, "the creator receives the new owner's state");

        // The creator takes his car back at once.
        ann.Client.RequestOwnership(car.ViewId);
        // The same request that was refused to Bob is granted here, because Ann created the car;
        // Bob need not agree.
        await h.UntilAsync(() => ann.Events.Contains($"owner:{car.ViewId}:{bob.Actor}->{ann.Actor}"), "back to ann");

        // A player who leaves gives the objects he was handed back to their creator.
        ann.Client.TransferOwnership(car.ViewId, carl.Actor);
        await h.UntilAsync(() => carl.Client.Objects[car.ViewId].IsMine, "carl drives");
        // Kept before LeaveRoom, since the event awaited below names the actor Carl had in the
        // room.
        int carlActor = carl.Actor;
        carl.Client.LeaveRoom();
        await h.UntilAsync(() => ann.Events.Contains($"owner:{car.ViewId}:{carlActor}->{ann.Actor}"), "ownership returns to the creator");
        // Carl only owned the car and Ann created it, so his leaving must not destroy it as it
        // would an object of his own making.
        Assert.True(car.IsAlive);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task LeavingPlayer_ObjectsVanishOnEveryOtherClient(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var carl = await h.InRoomAsync("Carl", "r");
        var mine = ann.Client.Instantiate("Characters/TheKorlan_7", Vector3.Zero, Quaternion.Identity)!;
        var his1 = bob.Client.Instantiate("Characters/TheKorlan_7", Vector3.Zero, Quaternion.Identity)!;
        var his2 = bob.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity)!;
        // Bob too must hold Ann's object before he leaves: a creation that reaches a leaving client is dropped.
        await h.UntilAsync(() => new[] { ann, bob, carl }.All(p => p.Client.Objects.Count == 3), "everyone sees three objects");

        string bobLeft = $"playerleft:{bob.Actor}";
        bob.Client.LeaveRoom();
        // The two who stay and the leaver learn of it by separate messages, so all three events
        // are awaited before the object lists are compared.
        await h.UntilAsync(() => carl.Events.Contains(bobLeft) && ann.Events.Contains(bobLeft) && bob.Events.Contains("left"), "bob gone");

        // Comparing the whole key list proves both that Bob's two objects are gone and that Ann's
        // is still there.
        Assert.Equal([mine.ViewId], carl.Client.Objects.Keys);
        Assert.Equal([mine.ViewId], ann.Client.Objects.Keys);
        Assert.Contains($"destroyed:{his1.ViewId}", carl.Events);
        Assert.Contains($"destroyed:{his2.ViewId}", carl.Events);
        // The leaver's own client lost every object of the room too.
        Assert.Empty(bob.Client.Objects);
        Assert.Contains($"destroyed:{mine.ViewId}", bob.Events);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task DestroyPlayerObjects_RemovesOnlyTheCallersObjects(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        ann.Client.Instantiate("Characters/TheKorlan_7", Vector3.Zero, Quaternion.Identity);
        ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity);
        var bobs = bob.Client.Instantiate("Cars/B", Vector3.Zero, Quaternion.Identity)!;
        // Ann's count matters as well: she must hold Bob's object before she can try to destroy it
        // below.
        await h.UntilAsync(() => bob.Client.Objects.Count == 3 && ann.Client.Objects.Count == 3, "three objects");

        // Both attempts on Bob's objects return false straight away, without waiting for the
        // server.
        Assert.False(ann.Client.DestroyPlayerObjects(bob.Actor));
        Assert.False(ann.Client.Destroy(ann.Client.Objects[bobs.ViewId]));
        ann.Client.DestroyPlayerObjects(ann.Actor);
        // Of three objects two were Ann's, so one left on Bob's side means that the removal has
        // reached him.
        await h.UntilAsync(() => bob.Client.Objects.Count == 1, "ann's objects gone");
        Assert.Equal([bobs.ViewId], ann.Client.Objects.Keys);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task Rpc_Targets_ReachTheRightPlayersWithTheTrueSender(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        var carl = await h.InRoomAsync("Carl", "r");
        const int chatView = 2;

        ann.Client.Rpc(chatView, "receiveChatMessageRoom", RpcTarget.Others, "hello");
        ann.Client.Rpc(chatView, "showNotice", RpcTarget.All, "Ann is here");
        // Checked before any client is serviced: a call to All runs on the sender at once, and a
        // call to Others does not run there.
        Assert.Equal(["showNotice"], ann.Calls.Select(c => c.MethodName));
        ann.Client.Rpc(chatView, "honk", RpcTarget.Player(bob.Actor), "Ann");
        // A call addressed to oneself also runs on the spot, which the next line relies on.
        ann.Client.Rpc(chatView, "selfOnly", RpcTarget.Player(ann.Actor), 1);
        Assert.Equal("selfOnly", ann.Calls[^1].MethodName);
        // Nobody in the room has actor 99, so the full lists below must show no trace of this
        // call.
        ann.Client.Rpc(chatView, "toNobody", RpcTarget.Player(99));
        // Both markers are Ann's last messages to their targets, so once they arrive the call
        // lists are complete and can be compared exactly. The harness numbers markers across all
        // clients, which gives Bob marker-1 and Carl marker-2.
        await h.MarkerAsync(ann, bob);
        await h.MarkerAsync(ann, carl);

        Assert.Equal(["receiveChatMessageRoom", "showNotice", "honk", "marker-1"], bob.Calls.Select(c => c.MethodName));
        Assert.Equal(["receiveChatMessageRoom", "showNotice", "marker-2"], carl.Calls.Select(c => c.MethodName));
        // A single showNotice shows that the server does not send a call to All back to its
        // sender, who has already run it.
        Assert.Equal(["showNotice", "selfOnly"], ann.Calls.Select(c => c.MethodName));
        // Takes the first three because the marker that follows them is sent on view 1, not on the
        // chat view.
        Assert.All(bob.Calls.Take(3), c => Assert.Equal((ann.Actor, "Ann", chatView), (c.SenderActor, c.SenderNickName, c.ViewId)));
        Assert.Equal(new object?[] { "hello" }, bob.Calls[0].Args);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Transports), MemberType = typeof(ServerHarness))]
    public async Task StateStreaming_OnlyTheOwnerIsRelayed_CopiesInterpolate_AndAJoinerGetsItMidStream(TransportKind transport)
    {
        await using var h = await ServerHarness.StartAsync(transport);
        var ann = await h.InRoomAsync("Ann", "r", create: true);
        var bob = await h.InRoomAsync("Bob", "r");
        // The rates are set on Ann's client because hers is the one that streams the car.
        ann.Client.SendRate = 50;
        ann.Client.SerializationRate = 50;
        var car = ann.Client.Instantiate("Cars/A", Vector3.Zero, Quaternion.Identity)!;
        await h.UntilAsync(() => bob.Client.Objects.ContainsKey(car.ViewId), "bob sees the car");
        var copy = bob.Client.Objects[car.ViewId];

        // Bob is not the owner: what he streams for Ann's car must not reach her.
        copy.SetLocalState(new ObjectState(new Vector3(-100, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero));
        float x = 0;
        // The condition also drives the test: each pass moves the car one unit and sets a new
        // state, so there is always fresh movement to stream while waiting.
        await h.UntilAsync(() =>
        {
            x += 1;
            car.SetLocalState(new ObjectState(new Vector3(x, 0, 0), Quaternion.Identity, new Vector3(10, 0, 0), Vector3.UnitY, [1, 2]));
            return copy.Snapshots.Count >= 3;
        }, "bob receives snapshots");

        // Bob's client was serviced all through the wait above, so his false state had time to
        // reach Ann if the server had let it pass.
        Assert.Equal(0, car.Snapshots.Count);
        Assert.True(copy.TryGetInterpolatedState(bob.Client.Time, out var state));
        // Ann's positions start at 1 and end at x, and the extra 10 leaves room for a copy carried
        // on past the last state. With x at 30 the range is 1 to 40, well away from the -100 Bob
        // set himself.
        Assert.InRange(state.Position.X, 1, x + 10);
        Assert.Equal([1, 2], state.Payload);

        // States are relayed from a copy of the room's players: one who joins meanwhile is in the next copy.
        var carl = await h.InRoomAsync("Carl", "r");
        await h.UntilAsync(() =>
        {
            x += 1;
            car.SetLocalState(new ObjectState(new Vector3(x, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero));
            // Carl may not hold the car on the first passes, hence TryGetValue; two snapshots show
            // a continuing stream and not just one state given on joining.
            return carl.Client.Objects.TryGetValue(car.ViewId, out var seen) && seen.Snapshots.Count >= 2;
        }, "carl receives the stream");
    }
}
