/*
 * Tests entering and leaving car seats across two or three clients in one room. Each test spawns a
 * car owned by Ann and one character per player with SpawnAsync, then moves them in and out
 * through Ride, which calls CheckRide on the acting player's own copy of the car. GetInAsync and
 * UnlockAsync wait until the result shows, so later steps start from a settled state. A seated
 * character is a child of the seat's chair, and every client has its own chair object, so asserts
 * compare within one world.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Multiplayer;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>Characters take and leave the seats of networked cars; the car owner's client decides.</summary>
public sealed class SeatTests
{

    [Fact]
    public async Task Passenger_InADrivenCar_SitsWhereBothClientsAgree_AndStaysWhenTheDriverGetsOut()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Seats1", both);
        var (car, annChar, bobChar) = await SpawnAsync(ann, bob);

        await GetInAsync(ann, car, annChar, seat: 0, both);
        Assert.True(ann.Copy<EnterExitCar>(car)!.InVehicle);

        // A fresh car is locked: Bob is refused while Ann drives.
        Ride(bob, car);
        // A refusal gives no event to wait for, so the clients run long enough for an answer to
        // arrive.
        await NetClients.RunForAsync(0.3, both);
        Assert.False(bob.Copy<EnterExitCar>(car)!.InVehicle);
        Assert.Null(bobChar.Transform.Parent);

        // Ann gets out without locking, gets back in; now Bob gets the next free seat.
        Ride(ann, car);
        // Ann's own object and Bob's copy of it must both be off the chair before she gets in
        // again.
        await NetClients.UntilAsync("Ann stands beside the car", () => annChar.Transform.Parent is null && bob.Copy(annChar)!.Transform.Parent is null, both);
        await GetInAsync(ann, car, annChar, seat: 0, both);
        await GetInAsync(bob, car, bobChar, seat: 1, both);

        Ride(ann, car);
        await NetClients.UntilAsync("Ann is out on both clients", () => annChar.Transform.Parent is null && bob.Copy(annChar)!.Transform.Parent is null, both);
        // Extra time, so that a late message throwing Bob out along with the driver would still be
        // seen.
        await NetClients.RunForAsync(0.2, both);
        Assert.Same(Chair(bob, car, 1), bobChar.Transform.Parent);
        Assert.Same(Chair(ann, car, 1), ann.Copy(bobChar)!.Transform.Parent);
        Assert.True(bob.Copy<EnterExitCar>(car)!.InVehicle);
        // -1 stands for no seat: Ann's client no longer counts her as riding.
        Assert.Equal(-1, ann.Copy<EnterExitCar>(car)!.LocalPlayerSeatIndex);
    }

    [Fact]
    public async Task DriversSeat_OfAnotherPlayersCar_TakesTheCarOver()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Seats2", both);
        var (car, annChar, bobChar) = await SpawnAsync(ann, bob);
        // Ann ends up outside an open car, which leaves seat 0 free for Bob.
        await UnlockAsync(ann, car, annChar, both);

        await GetInAsync(bob, car, bobChar, seat: 0, both);
        // The handover needs both sides: Bob's client has to own the view and Ann's has to have
        // given it up. Waiting for one alone could catch the moment in between.
        await NetClients.UntilAsync("the car is Bob's", () => bob.Copy<NetworkView>(car)!.IsMine && !car.GetComponent<NetworkView>()!.IsMine, both);
        Assert.Equal(bob.Actor, car.GetComponent<NetworkView>()!.OwnerActorNr);
    }

    [Fact]
    public async Task OwnerLeavingTheRoom_PutsThePassengerBackOnHisFeetWhereTheCarWas()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Seats3", both);
        var (car, annChar, bobChar) = await SpawnAsync(ann, bob);
        await UnlockAsync(ann, car, annChar, both);
        await GetInAsync(ann, car, annChar, seat: 0, both);
        await GetInAsync(bob, car, bobChar, seat: 1, both);
        // Fetched before Ann leaves, because the lookup by view id needs the live object. The
        // reference is still used afterwards for IsDestroyed and the last position.
        var carCopy = bob.Copy(car)!;

        ann.Client.In(() => ann.Bridge.LeaveRoom());
        // Bob's seated character goes with the car, so he stands again as a new object: the wait
        // asks for a live Game.player other than the old bobChar.
        await NetClients.UntilAsync("Bob stands again", () => carCopy.IsDestroyed && bob.Game.player is { IsDestroyed: false } p && p != bobChar, both);

        var standing = bob.Game.player!;
        Assert.True(bobChar.IsDestroyed);
        Assert.Null(standing.Transform.Parent);
        Assert.True(standing.GetComponent<NetworkView>()!.IsMine);
        Assert.True(Vector3.Distance(standing.Transform.Position, carCopy.Transform.Position) < 5f);
    }

    [Fact]
    public async Task LateJoiner_SeesEverySeatedCharacterOnItsChair()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Seats5", both);
        var (car, annChar, bobChar) = await SpawnAsync(ann, bob);
        await UnlockAsync(ann, car, annChar, both);
        await GetInAsync(ann, car, annChar, seat: 0, both);
        await GetInAsync(bob, car, bobChar, seat: 1, both);

        // Cid is created after both players are seated, so he can't have followed the seat changes
        // as they happened.
        using var cid = new PlayerWorld(services, "Cid");
        var all = PlayerWorld.Clients(ann, bob, cid);
        // Joining works only from the master, so the test connects, waits for that state, and then
        // asks for the room.
        cid.Client.In(() => cid.Bridge.Connect(TransportKind.Tcp));
        await NetClients.UntilAsync("Cid is on the master", () => cid.Bridge.State == ClientState.ConnectedToMaster, all);
        cid.Client.In(() => cid.Bridge.JoinRoom("Seats5"));
        await NetClients.UntilAsync("Cid sees both seated",
            () => cid.Copy(car) is not null && cid.Copy(annChar)?.Transform.Parent == Chair(cid, car, 0) && cid.Copy(bobChar)?.Transform.Parent == Chair(cid, car, 1), all);
    }

    [Fact]
    public async Task ForgedSeatMessages_FromARawClient_ChangeNothing()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Seats4", both);
        var (car, annChar, bobChar) = await SpawnAsync(ann, bob);
        await UnlockAsync(ann, car, annChar, both);
        await GetInAsync(ann, car, annChar, seat: 0, both);
        await GetInAsync(bob, car, bobChar, seat: 1, both);
        // The messages below address objects by view id, as the raw client has no game objects of
        // its own.
        int carId = car.GetComponent<NetworkView>()!.ViewId;
        int annCharId = annChar.GetComponent<NetworkView>()!.ViewId;
        int bobCharId = bobChar.GetComponent<NetworkView>()!.ViewId;

        using var raw = new RealtimeClient();
        raw.Connect("127.0.0.1", services.Rooms.TcpPort, TransportKind.Tcp, MultiplayerBridge.ApplicationId, MultiplayerBridge.ApplicationVersion);
        // The raw client isn't in the stepped clients, so the condition itself has to service it,
        // and asks for the room once it is on the master.
        await NetClients.UntilAsync("the raw client is in", () => { raw.Service(); if (raw.State == ClientState.ConnectedToMaster) raw.JoinRoom("Seats4"); return raw.InRoom; }, both);
        var all = Realtime.RpcTarget.All;
        // Would move the seated Ann to the free seat 2 if it were obeyed.
        raw.Rpc(carId, "GutInNow", all, annCharId, carId, 2);
        // This view id belongs to no object the test spawned.
        raw.Rpc(carId, "GutInNow", all, 99_999, carId, 0);
        raw.Rpc(carId, "GutOutNow", all, bobCharId, carId);
        // Seat 17 is outside the car's four seats.
        raw.Rpc(carId, "GutInNow", all, annCharId, carId, 17);
        // These three go to Ann's client alone, since the car's owner decides about seats.
        raw.Rpc(carId, "requestGettingOutOfThisSeatRpc", Realtime.RpcTarget.Player(ann.Actor), 1, true);
        raw.Rpc(carId, "settingInThisSeatResponse", Realtime.RpcTarget.Player(ann.Actor), 0, false, false);
        raw.Rpc(carId, "requestSettingInThisSeatRpc", Realtime.RpcTarget.Player(ann.Actor));
        raw.Rpc(carId, "marker", Realtime.RpcTarget.All);
        await NetClients.RunForAsync(0.5, both);
        raw.Service();

        // Both worlds are checked, because a message sent to all could change one client and not
        // the other.
        foreach (var world in new[] { ann, bob })
        {
            Assert.Same(Chair(world, car, 0), world.Copy(annChar)!.Transform.Parent);
            Assert.Same(Chair(world, car, 1), world.Copy(bobChar)!.Transform.Parent);
        }
        var seats = car.GetComponent<EnterExitCar>()!.EnterExitSeats;
        // Seats 0 and 1 as before, with 2 and 3 still empty, so no message left a half-made
        // booking either.
        Assert.Equal([true, true, false, false], seats.Select(s => s.IsOccupied));
        Assert.Equal(bob.Actor, seats[1].Player!.ActorNumber);
        Assert.False(seats[1].isThisSeatLocked);
        Assert.True(ann.Copy<EnterExitCar>(car)!.InVehicle);
    }

    private static async Task<(GameObject Car, GameObject AnnChar, GameObject BobChar)> SpawnAsync(PlayerWorld ann, PlayerWorld bob)
    {
        var car = ann.SpawnCar("Chevrolet_Cruze_15", new CarCustomztionJson(), new Vector3(0, 0.6f, 0));
        var annChar = ann.SpawnCharacter(new Vector3(3, 0, 0));
        var bobChar = bob.SpawnCharacter(new Vector3(-3, 0, 0));
        // Besides the objects, each client must have the other player's TagObject set; without
        // this wait a test could ride before the other client can match player and character.
        await NetClients.UntilAsync("everything is on both clients",
            () => bob.Copy(car) is not null && bob.Copy(annChar) is not null && ann.Copy(bobChar) is not null
                && bob.Bridge.FindPlayer(ann.Actor)?.TagObject is not null && ann.Bridge.FindPlayer(bob.Actor)?.TagObject is not null,
            ann.Client, bob.Client);
        return (car, annChar, bobChar);
    }

    // The owner gets in and out once, answering "no" to the lock question: the car is open to others.
    private static async Task UnlockAsync(PlayerWorld owner, GameObject car, GameObject character, NetClient[] clients)
    {
        await GetInAsync(owner, car, character, seat: 0, clients);
        Ride(owner, car);
        // Only the owner's client is asked whether the ride is over; the other clients are stepped
        // along.
        await NetClients.UntilAsync("the owner is out", () => character.Transform.Parent is null && !owner.Copy<EnterExitCar>(car)!.InVehicle, clients);
    }

    /// <summary>
    /// The seat is the expected outcome, not a request: CheckRide picks it. A wrong seat therefore
    /// shows as a timeout of the wait.
    /// </summary>
    private static async Task GetInAsync(PlayerWorld who, GameObject car, GameObject character, int seat, NetClient[] clients)
    {
        Ride(who, car);
        await NetClients.UntilAsync($"{who.Bridge.NickName} sits in seat {seat} everywhere",
            () => clients.All(c => c.View(character.GetComponent<NetworkView>()!.ViewId)?.Transform.Parent
                == c.View(car.GetComponent<NetworkView>()!.ViewId)!.GetComponent<EnterExitCar>()!.EnterExitSeats[seat].Chair)
                && who.Copy<EnterExitCar>(car)!.LocalPlayerSeatIndex == seat, clients);
    }

    /// <summary>
    /// One call for both directions: it gets the player in when outside and out when seated.
    /// </summary>
    private static void Ride(PlayerWorld who, GameObject car) => who.Client.In(() => who.Copy<EnterExitCar>(car)!.CheckRide());

    private static Transform Chair(PlayerWorld world, GameObject car, int seat) => world.Copy<EnterExitCar>(car)!.EnterExitSeats[seat].Chair;
}
