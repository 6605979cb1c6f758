/*
 * Tests the multiplayer bridge between two clients: creating objects, streaming their pose,
 * properties and remote calls, refusal of malformed input, and clean-up when a player leaves. The
 * static constructor registers two prefabs that carry a NetProbe, whose records of creations,
 * calls, property changes and departures the tests read. An object made by one client is found on
 * the other by its shared view id, and only after a wait, since the copy is built when the message
 * arrives. Each test starts its own services and uses its own room name.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Multiplayer;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>Two headless game clients over the real backend and room server.</summary>
public sealed class MultiplayerBridgeTests
{
    private const string ProbeCar = "Tests/ProbeCar";
    private const string ProbeCharacter = "Tests/ProbeCharacter";

    /// <summary>
    /// Runs once, before the first test, so each path is registered a single time. Both clients
    /// live in this process and build their objects from the same registrations.
    /// </summary>
    static MultiplayerBridgeTests()
    {
        NetworkPrefabs.Register(ProbeCar, () =>
        {
            var car = CarBuilder.Build("ProbeCar", new Color(0.2f, 0.4f, 0.9f));
            car.GameObject.AddComponent<NetProbe>();
            return car.GameObject;
        });
        NetworkPrefabs.Register(ProbeCharacter, () =>
        {
            var character = CharacterBuilder.Build("ProbeCharacter", Vector3.Zero);
            character.AddComponent<NetProbe>();
            return character;
        });
    }

    [Fact]
    public async Task Instantiate_OnOneClient_BuildsBothPrefabsOnTheOtherWithTheCreatorOnce()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new NetClient(services, "Ann");
        using var bob = new NetClient(services, "Bob");
        await NetClients.InRoomAsync("Velmora1", ann, bob);

        var car = ann.In(() => ann.Bridge.Instantiate(ProbeCar, new Vector3(3, 0, 4), Quaternion.Identity))!;
        var character = ann.In(() => ann.Bridge.Instantiate(ProbeCharacter, new Vector3(1, 0, 1), Quaternion.Identity))!;
        int carId = car.GetComponent<NetworkView>()!.ViewId;
        int characterId = character.GetComponent<NetworkView>()!.ViewId;
        // The ids come from Ann's objects, so finding them on Bob's side also shows that a copy
        // has the same id as its source.
        await NetClients.UntilAsync("Bob sees both", () => bob.View(carId) is not null && bob.View(characterId) is not null, ann, bob);
        // A second creation could arrive after the first; this pause gives it time to show before
        // the probes are checked for exactly one.
        await NetClients.RunForAsync(0.3, ann, bob);

        var bobsCar = bob.View(carId)!;
        var bobsCharacter = bob.View(characterId)!;
        Assert.NotNull(bobsCar.GetComponent<CarController>());
        // IsType demands the exact class, so the car must have its own kind of sync and the
        // character the plain one.
        Assert.IsType<CarStateSync>(bobsCar.GetComponent<StateSync>());
        Assert.IsType<TransformSync>(bobsCharacter.GetComponent<StateSync>());
        Assert.False(bobsCar.IsMine);
        Assert.True(car.GetComponent<NetworkView>()!.IsMine);
        // Ownership is compared by actor number, because each client has its own player objects.
        Assert.Equal(ann.Actor, bobsCar.Owner!.ActorNumber);
        foreach (var view in new[] { bobsCar, bobsCharacter })
        {
            var creations = view.GetComponent<NetProbe>()!.Instantiated;
            Assert.Single(creations);
            Assert.Equal(ann.Actor, creations[0].Sender!.ActorNumber);
        }
        // The creating client is told about its own object too, and also just once.
        Assert.Single(car.GetComponent<NetProbe>()!.Instantiated);
    }

    [Fact]
    public async Task StreamedPose_ReachesTheRemoteCopySmoothlyAndEndsWhereTheOwnerStopped()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new NetClient(services, "Ann");
        using var bob = new NetClient(services, "Bob");
        await NetClients.InRoomAsync("Velmora2", ann, bob);
        var character = ann.In(() => ann.Bridge.Instantiate(ProbeCharacter, Vector3.Zero, Quaternion.Identity))!;
        int viewId = character.GetComponent<NetworkView>()!.ViewId;
        await NetClients.UntilAsync("Bob sees the character", () => bob.View(viewId) is not null, ann, bob);
        var copy = bob.View(viewId)!.Transform;

        // Ann walks along x by wall-clock time, as a real frame loop would; Bob's copy is sampled every frame.
        var seen = new List<float>();
        var start = DateTime.UtcNow;
        // At 4 units a second the walk of 6 units takes about 1.5 seconds.
        float Walked() => (float)(DateTime.UtcNow - start).TotalSeconds * 4f;
        while (Walked() < 6f)
        {
            // The hosts are stepped by hand here, instead of through a wait helper, so that a
            // position is sampled after each frame of Bob's.
            ann.In(() => character.Transform.Position = new Vector3(Walked(), 0, 0));
            ann.Host.Step();
            bob.Host.Step();
            seen.Add(copy.Position.X);
            await Task.Delay(2);
        }
        // The last step of the loop can overshoot 6 slightly, so the end is set exactly. Sampling
        // has already stopped, so this small step back cannot trip the check below.
        ann.In(() => character.Transform.Position = new Vector3(6f, 0, 0));
        await NetClients.UntilAsync("the copy reaches the end", () => MathF.Abs(copy.Position.X - 6f) < 0.01f, ann, bob);

        // No jumping back (jitter) and many more shown positions than the 10 snapshots a second received.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1] - 1e-4f, $"the copy went back from {seen[i - 1]} to {seen[i]}");
        // Rounding up and adding one makes this a generous estimate: at 10 a second and 1.65
        // seconds, 16.5 becomes 17 and then 18, so more than 36 distinct positions are required. A
        // copy that merely jumped from snapshot to snapshot would show about half of that at most.
        int snapshots = (int)Math.Ceiling((DateTime.UtcNow - start).TotalSeconds * ann.Bridge.SendRate) + 1;
        Assert.True(seen.Distinct().Count() > snapshots * 2, $"{seen.Distinct().Count()} positions shown from about {snapshots} snapshots");
    }

    [Fact]
    public async Task PropertiesAndRemoteCalls_ReachTheRightComponentsWithTheStampedSender()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new NetClient(services, "Ann");
        using var bob = new NetClient(services, "Bob");
        await NetClients.InRoomAsync("Velmora3", ann, bob);
        var car = ann.In(() => ann.Bridge.Instantiate(ProbeCar, Vector3.Zero, Quaternion.Identity))!;
        var annsView = car.GetComponent<NetworkView>()!;
        await NetClients.UntilAsync("Bob sees the car", () => bob.View(annsView.ViewId) is not null, ann, bob);
        var bobsView = bob.View(annsView.ViewId)!;
        var annsProbe = car.GetComponent<NetProbe>()!;
        var bobsProbe = bobsView.GetComponent<NetProbe>()!;

        ann.In(() => ann.Bridge.LocalPlayer!.SetCustomProperties(new PropertyTable { { "carColor", "1,0,0,1" } }));
        ann.In(() => annsView.RPC("Honk", Nivra.Multiplayer.RpcTarget.Others, 2));
        // Bob calls through a view he does not own and addresses Ann alone, which must work just
        // like the owner's call to the others.
        bob.In(() => bobsView.RPC("Honk", ann.Bridge.FindPlayer(ann.Actor)!, 5));
        // The counts are compared with exactly one, so a call delivered twice does not satisfy the
        // condition either.
        await NetClients.UntilAsync("both calls and the change arrive",
            () => bobsProbe.Honks.Count == 1 && annsProbe.Honks.Count == 1 && bobsProbe.PropertyUpdates.Count == 1, ann, bob);

        // Each entry pairs the argument with the sender's actor number; the different arguments, 2
        // and 5, show that neither call ended up on the wrong side.
        Assert.Equal((2, ann.Actor), bobsProbe.Honks[0]);
        Assert.Equal((5, bob.Actor), annsProbe.Honks[0]);
        Assert.Equal(ann.Actor, bobsProbe.PropertyUpdates[0].Actor);
        Assert.Equal(["carColor"], bobsProbe.PropertyUpdates[0].Keys);
        // A client may not change another player's properties, and an unknown method name is
        // refused before sending; both report this by returning false.
        Assert.False(bob.In(() => bob.Bridge.FindPlayer(ann.Actor)!.SetCustomProperties(new PropertyTable { { "carColor", "x" } })));
        Assert.False(ann.In(() => annsView.RPC("Explode", Nivra.Multiplayer.RpcTarget.All)));
        Assert.Equal(0, annsProbe.Unmarked);
    }

    [Fact]
    public async Task RawClient_UnregisteredPathOrUnmarkedMethod_IsRefusedAndChangesNothing()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new NetClient(services, "Ann");
        using var bob = new NetClient(services, "Bob");
        await NetClients.InRoomAsync("Velmora4", ann, bob);
        var car = ann.In(() => ann.Bridge.Instantiate(ProbeCar, Vector3.Zero, Quaternion.Identity))!;
        int viewId = car.GetComponent<NetworkView>()!.ViewId;
        await NetClients.UntilAsync("Bob sees the car", () => bob.View(viewId) is not null, ann, bob);
        // Counted before the raw client acts, as the baseline for showing that it created nothing.
        int objectsBefore = bob.In(() => GameObject.FindObjectsOfType<NetworkView>().Length);

        // This client talks to the server without the game's bridge, so nothing on its side
        // filters the paths and method names. The refusal has to come from further on.
        using var raw = new RealtimeClient();
        raw.Connect("127.0.0.1", services.Rooms.TcpPort, TransportKind.Tcp, MultiplayerBridge.ApplicationId, MultiplayerBridge.ApplicationVersion);
        // No frame loop drives the raw client, so each poll has to call Service itself; without
        // that its state would not advance.
        await NetClients.UntilAsync("the raw client reaches the master", () => { raw.Service(); return raw.State == ClientState.ConnectedToMaster; }, ann, bob);
        raw.JoinRoom("Velmora4");
        await NetClients.UntilAsync("the raw client joins", () => { raw.Service(); return raw.InRoom; }, ann, bob);
        raw.Instantiate("Cars/NotACar", Vector3.Zero, Quaternion.Identity);
        // Honk is a callable method, but here it gets text instead of a number, so it tests the
        // argument check rather than the name check.
        foreach (var name in new[] { "Explode", "Update", "OnDestroy", "Honk" })
            raw.Rpc(viewId, name, Realtime.RpcTarget.All, "not an int");
        // The valid call goes out last. Its arrival is the sign that the refused ones before it
        // have had their turn, and it shows that the connection still works after them.
        raw.Rpc(viewId, "Honk", Realtime.RpcTarget.All, 7);
        var bobsProbe = bob.View(viewId)!.GetComponent<NetProbe>()!;
        await NetClients.UntilAsync("the well-formed call arrives", () => { raw.Service(); return bobsProbe.Honks.Count == 1; }, ann, bob);

        // The wait ended with a single entry, so the Honk carrying text left no record.
        Assert.Equal((7, raw.LocalPlayer.ActorNumber), bobsProbe.Honks[0]);
        Assert.Equal(0, bobsProbe.Unmarked);
        Assert.Equal(objectsBefore, bob.In(() => GameObject.FindObjectsOfType<NetworkView>().Length));
        // The call named OnDestroy must not have taken the car with it.
        Assert.False(bob.View(viewId)!.IsDestroyed);
    }

    [Fact]
    public async Task PlayerWhoLeaves_TakesHisObjectsAndTheOthersHearIt()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new NetClient(services, "Ann");
        using var bob = new NetClient(services, "Bob");
        await NetClients.InRoomAsync("Velmora5", ann, bob);
        var annsCar = ann.In(() => ann.Bridge.Instantiate(ProbeCar, Vector3.Zero, Quaternion.Identity))!.GetComponent<NetworkView>()!.ViewId;
        var bobsCar = bob.In(() => bob.Bridge.Instantiate(ProbeCar, new Vector3(5, 0, 0), Quaternion.Identity))!;
        await NetClients.UntilAsync("each sees the other's car", () => bob.View(annsCar) is not null && ann.View(bobsCar.GetComponent<NetworkView>()!.ViewId) is not null, ann, bob);
        // The copy and the actor number are taken before Ann leaves: afterwards the lookup by id
        // finds nothing, and the number is needed to recognise her in the probe's list.
        var copy = bob.View(annsCar)!.GameObject;
        int annsActor = ann.Actor;

        ann.In(() => ann.Bridge.LeaveRoom());
        await NetClients.UntilAsync("Ann's car is gone at Bob's", () => copy.IsDestroyed, ann, bob);
        Assert.Null(bob.View(annsCar));
        // The departure is read from the probe on Bob's own car, because it outlives Ann's
        // objects.
        Assert.Contains(annsActor, bobsCar.GetComponent<NetProbe>()!.LeftPlayers);
        // Only the leaver's objects go; those of the players who stay are untouched.
        Assert.False(bobsCar.IsDestroyed);

        // Bob can hear of the leave before the server's answer reaches Ann; her world empties on that answer.
        await NetClients.UntilAsync("Ann's world is empty", () => !ann.Bridge.InRoom && ann.In(() => GameObject.FindObjectsOfType<NetworkView>()).Length == 0, ann, bob);
    }
}
