/*
 * Checks that the keys an owner publishes for a car (paint, wheels, suspension, fuel) reach the
 * copies of that car on other clients. PlayerWorld gives each player a client of its own on shared
 * loopback services, and the clients advance only while a NetClients helper steps them, so each
 * wait lists the clients that must move. The first test covers the state set at creation,
 * including a client that joins later; the second covers later changes and values that must be
 * refused.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>Every client paints, re-wheels and re-springs each car from its owner's keys.</summary>
public sealed class CarSetUpTests
{
    /// <summary>
    /// The values are chosen so that a copy showing them must have applied the record; front and
    /// rear distances differ so that swapping them would fail.
    /// </summary>
    private static readonly CarCustomztionJson Blue = new()
    {
        CarColorString = "0.1,0.2,0.9,1", WheelType = 1, FrontSuspensionsDistances = 0.3f, RearSuspensionsDistances = 0.35f,
    };

    [Fact]
    public async Task OwnersRecord_ShowsOnEveryClient_AlsoOnALateJoiner()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        await NetClients.InRoomAsync("Cars1", ann.Client, bob.Client);
        var car = ann.SpawnCar("Coupe_7", Blue, new Vector3(0, 1, 0));
        await NetClients.UntilAsync("Bob sees Ann's car", () => bob.Copy(car) is not null, ann.Client, bob.Client);
        // Cid is created only after Bob already has the car, so Cid must get the look from state
        // kept in the room and not from the moment of spawning.
        using var cid = new PlayerWorld(services, "Cid");
        cid.Client.In(() => cid.Bridge.Connect(TransportKind.Tcp));
        // Joining has to wait for the master connection, and the other two are stepped as well so
        // that their sessions keep running.
        await NetClients.UntilAsync("Cid is on the master", () => cid.Bridge.State == ClientState.ConnectedToMaster, ann.Client, bob.Client, cid.Client);
        cid.Client.In(() => cid.Bridge.JoinRoom("Cars1"));
        await NetClients.UntilAsync("Cid sees Ann's car", () => cid.Copy(car) is not null, ann.Client, bob.Client, cid.Client);
        await NetClients.RunForAsync(0.4, ann.Client, bob.Client, cid.Client);

        // WheelType 1 is an index into this table. Exact float comparison works below because the
        // expected radius is read from the same entry.
        float radius = VehicleKit.ChangeableWheels[1].Radius;
        foreach (var (world, who) in new[] { (ann, "Ann's own"), (bob, "Bob's copy"), (cid, "the late joiner's copy") })
        {
            var shown = world.Copy<CarController>(car)!;
            Assert.True(Paint(shown.GameObject) == new Color(0.1f, 0.2f, 0.9f, 1f), $"{who}: paint {Paint(shown.GameObject)}");
            Assert.True(shown.Wheels.All(w => w.Radius == radius), $"{who}: wheels not changed");
            Assert.Equal(0.3f, shown.FrontSuspensionDistance);
            Assert.Equal(0.35f, shown.RearSuspensionDistance);
        }
        var published = ann.Bridge.LocalPlayer!.CustomProperties;
        Assert.Equal("0.1,0.2,0.9,1", published["carColor"]);
        Assert.IsType<float>(published["fullTank"]);
        Assert.Equal(1, published["WheelType"]);
    }

    [Fact]
    public async Task ChangeAfterCreation_RepaintsOnlyCopiesNotOwnedLocally_AndBadValuesAreIgnored()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        await NetClients.InRoomAsync("Cars2", ann.Client, bob.Client);
        var annsCar = ann.SpawnCar("Coupe_7", Blue, new Vector3(0, 1, 0));
        var bobsCar = bob.SpawnCar("Sport_11", new CarCustomztionJson(), new Vector3(10, 1, 0));
        await NetClients.UntilAsync("each sees the other's car", () => bob.Copy(annsCar) is not null && ann.Copy(bobsCar) is not null, ann.Client, bob.Client);
        // Taken before Ann publishes, to prove later that her keys do not spill over onto a car
        // owned by Bob.
        var bobsOwnPaint = Paint(bobsCar);

        ann.Publish(new PropertyTable { { "carColor", "0.9,0.8,0.1,1" }, { "fullTank", 12.5f } });
        await NetClients.UntilAsync("Bob's copy is repainted", () => Paint(bob.Copy(annsCar)!) == new Color(0.9f, 0.8f, 0.1f, 1f), ann.Client, bob.Client);
        // The publishing client's own car keeps its spawn paint; the key repaints the copy on
        // Bob's side only.
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f, 1f), Paint(annsCar));
        Assert.Equal(bobsOwnPaint, Paint(bobsCar));
        Assert.Equal(12.5f, bob.Copy<CarController>(annsCar)!.fuelTank);

        // Unusable values, each ignored: the copy keeps what it had.
        (string Key, object? Value)[] bad =
        [
            ("carColor", "NaN,1,1,1"), ("carColor", "red"), ("carColor", 7), ("WheelType", 99), ("WheelType", 1.5f),
            ("FrontSuspensionsDistances", float.NaN), ("FrontSuspensionsDistances", 50f), ("RearSuspensionsDistances", -3f),
            ("RearSuspensionsDistances", 0.3), ("fullTank", float.PositiveInfinity), ("fullTank", -1f),
        ];
        // Each value goes out in a table of its own, so one refused key cannot hide how another is
        // handled.
        foreach (var (key, value) in bad)
            ann.Publish(new PropertyTable { { key, value } });
        // Sent last as a fence: with updates arriving in the order sent, Bob holding the marker
        // means the bad values before it have arrived too.
        ann.Publish(new PropertyTable { { "marker", 1 } });
        await NetClients.UntilAsync("every bad value reached Bob", () => bob.Bridge.FindPlayer(ann.Actor)!.CustomProperties.ContainsKey("marker"), ann.Client, bob.Client);
        await NetClients.RunForAsync(0.3, ann.Client, bob.Client);

        var copy = bob.Copy<CarController>(annsCar)!;
        Assert.Equal(new Color(0.9f, 0.8f, 0.1f, 1f), Paint(copy.GameObject));
        Assert.True(copy.Wheels.All(w => w.Radius == VehicleKit.ChangeableWheels[1].Radius));
        Assert.Equal(0.3f, copy.FrontSuspensionDistance);
        // The double 0.3 is the telling case: had it been converted to float, this would read 0.3
        // and not 0.35.
        Assert.Equal(0.35f, copy.RearSuspensionDistance);
        Assert.Equal(12.5f, copy.fuelTank);
    }

    /// <summary>
    /// Follows the first child three levels down to a renderer and reads its first material, so a
    /// change in the car's hierarchy or material order breaks these tests.
    /// </summary>
    internal static Color Paint(GameObject car) =>
        car.Transform.GetChild(0).GetChild(0).GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Materials[0].GetColor(Material.BaseColorProperty);
}
