/*
 * Covers the pump's full-tank button from two sides: when it is visible, and what a press leads
 * to. Station builds a trigger volume and a hidden button in one player's world, and the tests
 * then place a car inside it and step the clients until the button reacts. The first test tries
 * fuel amounts around the limit and the effect of leaving the car; the second follows a purchase
 * through the dialog to the money and to the copy on the other client.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>The full-tank button at a pump, and what pressing it does for each fuel amount.</summary>
public sealed class GasStationTests
{
    [Fact]
    public async Task OwnCarAtAPump_ShowsTheButton_AnotherPlayersCarDoesNot_AndTheFuelDecidesTheAnswer()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Gas1", both);
        var annsButton = Station(ann, new Vector3(0, 1, 0));
        // Same place as Ann's station, so Bob's copy of her car stands inside his volume too and
        // only ownership can keep his button hidden.
        var bobsButton = Station(bob, new Vector3(0, 1, 0));
        var dialogs = ann.Client.In(() => DialogView.Build(UiBuilder.Canvas("Hud").Transform));

        var car = ann.SpawnCar("Chevrolet_Cruze_15", new CarCustomztionJson(), new Vector3(0, 0.6f, 0));
        ann.Client.In(() => VehicleKit.ActivePlayerVehicle = car.GetComponent<CarController>());
        await NetClients.UntilAsync("Ann's button shows", () => annsButton.GameObject.ActiveSelf, both);
        await NetClients.UntilAsync("Bob sees the car", () => bob.Copy(car) is not null, both);
        // A wait for a condition cannot prove that something stays away, so Bob's button gets half
        // a second in which it could wrongly appear.
        await NetClients.RunForAsync(0.5, both);
        Assert.False(bobsButton.GameObject.ActiveSelf);

        // (fuel, dialog opens, "Gas full" shown)
        foreach (var (fuel, opens, full) in new[] { (59.9f, true, false), (60f, false, true), (61f, false, true) })
        {
            ann.Client.In(() =>
            {
                // Closing the dialog and blanking the message first keeps the answer to one fuel
                // amount from passing as the answer to the next; 60 and 61 both expect the same
                // text.
                dialogs.CloseDialog();
                PopupNotificationManager.Instance!.Message.Content = "";
                car.GetComponent<CarController>()!.fuelTank = fuel;
                annsButton.OnClick.Invoke();
            });
            // The limit is 60 itself: 59.9 still opens the dialog, while 60 and 61 get the "Gas
            // full" message.
            Assert.True(opens == dialogs.IsOpen, $"fuel {fuel}: dialog open {dialogs.IsOpen}");
            if (opens)
                Assert.Equal(DialogManager.RequstedAction.FillTank, dialogs.currentRequstedAction);
            Assert.Equal(full, PopupNotificationManager.Instance!.Message.Content == Localization.Get("Gas full"));
        }

        // Ann's walking character inside the station means nobody drives: the button goes; it is
        // back once she sits at the wheel again.
        var character = ann.SpawnCharacter(new Vector3(4, 0.1f, 0));
        await NetClients.UntilAsync("the button hides", () => !annsButton.GameObject.ActiveSelf, both);
        // Puts Ann back in the car; the parent check that follows is how the test knows that her
        // character has been attached to it.
        ann.Client.In(() => car.GetComponent<EnterExitCar>()!.CheckRide());
        await NetClients.UntilAsync("Ann is at the wheel", () => character.Transform.Parent is not null, both);
        await NetClients.UntilAsync("the button is back", () => annsButton.GameObject.ActiveSelf, both);
    }

    [Fact]
    public async Task RefuelBoughtAtAPump_FillsTheTankTo62_AndTheOtherClientsCopyHearsIt()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        var both = PlayerWorld.Clients(ann, bob);
        await NetClients.InRoomAsync("Gas2", both);
        // A random device id gives each run an account of its own, so balances from earlier runs
        // cannot disturb the sums.
        await ann.Client.Services.Backend.LoginWithDeviceAsync(Guid.NewGuid().ToString("N"));
        var credit = await ann.Client.Services.Backend.AddVirtualCurrencyAsync("GO", 150, Guid.NewGuid().ToString("N"));
        var button = Station(ann, new Vector3(0, 1, 0));
        var dialogs = ann.Client.In(() => DialogView.Build(UiBuilder.Canvas("Hud").Transform));
        // The local profile starts from the balance the backend answered with, so both agree
        // before the purchase.
        ann.Client.In(() => ann.Profile.PlayerMoney = credit.Balance);
        var car = ann.SpawnCar("Chevrolet_Cruze_15", new CarCustomztionJson(), new Vector3(0, 0.6f, 0));
        ann.Client.In(() =>
        {
            VehicleKit.ActivePlayerVehicle = car.GetComponent<CarController>();
            car.GetComponent<CarController>()!.fuelTank = 20f;
        });
        // Setting fuelTank changed only Ann's car. Publishing the key brings Bob's copy to 20 as
        // well, so the later 62 there is a real change.
        ann.Publish(PlayerProperties.FuelKey(20f));
        await NetClients.UntilAsync("the button shows and Bob's copy has 20", () => button.GameObject.ActiveSelf && bob.Copy<CarController>(car)?.fuelTank == 20f, both);

        ann.Client.In(() => button.OnClick.Invoke());
        ann.Client.In(() => dialogs.ConfirmButton.OnClick.Invoke());
        await NetClients.UntilAsync("Bob's copy is full", () => bob.Copy<CarController>(car)!.fuelTank == 62f, both);

        Assert.Equal(62f, car.GetComponent<CarController>()!.fuelTank);
        // With 150 credited to an empty account and 50 left, the fill cost 100.
        Assert.Equal(50, ann.Client.In(() => ann.Profile.PlayerMoney));
    }

    private static Button Station(PlayerWorld world, Vector3 at) => world.Client.In(() =>
    {
        var button = UiBuilder.Button(UiBuilder.Canvas("Refuel").Transform, "FullTankButton", "Full Tank");
        button.GameObject.SetActive(false);
        var station = new GameObject("GasStation 1");
        station.Transform.Position = at;
        var volume = station.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centred on the station, this reaches 10 units either way in x and 6 in z, so the car at
        // the origin and the character at x = 4 are both inside.
        volume.Size = new Vector3(20, 3, 12);
        station.AddComponent<GasStation>().FullTankButton = button;
        return button;
    });
}
