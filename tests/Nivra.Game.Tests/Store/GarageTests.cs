/*
 * Plays the garage on a signed-in guest's profile: previewing, buying, painting and saving cars,
 * and showing the coin balance. StoreWorld supplies the world and gives coins through the backend,
 * and OpenGarage brings up the garage scene in the order it needs. BuyVehicle and
 * SendCustomCarDataToServer return before the backend answers, so the tests wait for IsBuying or
 * IsSaving to fall before they look at the result. The shortcut test goes round OpenGarage,
 * because there the opening itself is under test.
 */
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Scenes;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Profile;
using Nivra.PlayFab;
using Nivra.Store;

namespace Nivra.Game.Tests.Store;

/// <summary>The garage against a real backend: marks, buying with and without coins, one request per press, saving, and a failed save.</summary>
public sealed class GarageTests
{
    [Fact]
    public async Task Garage_BuysOnceWithCoinsOnly_SavesTheRecordByteForByte_AndAFailedSaveKeepsItOpen()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        {
            using var world = await StoreWorld.SignedInAsync(backend);
            var profile = world.Profile;
            var garage = OpenGarage(world);
            var hatch = profile.NewCarsList.First(c => c.CarId == "Hatchback_3");

            // The starter car is selected; a car not owned carries the lock mark and offers its price.
            Assert.Equal(CarModels.Shapes.Count, garage.ListCarContent!.Transform.ChildCount);
            Assert.True(Mark(garage, PlayFabManager.DefaultCar, selected: true));
            Assert.True(Mark(garage, "Hatchback_3", selected: false));
            garage.PreviewVehicle(hatch);
            Assert.Equal("1800", garage.SelectCarbtn!.Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Text>()!.Content);

            // The balance is still 0 against a price of 1800, so the attempt ends with the car not
            // bought and the starter car selected.
            garage.BuyVehicle(hatch);
            Assert.True(await world.Until(() => !garage.IsBuying));
            Assert.False(hatch.IsBought);
            Assert.Equal(PlayFabManager.DefaultCar, profile.SelectedCar);

            await StoreWorld.GiveCoinsAsync(world, 2800);
            garage.BuyVehicle(hatch);
            garage.BuyVehicle(hatch); // a second press while the first is pending makes no second request
            Assert.True(await world.Until(() => !garage.IsBuying));
            Assert.True(hatch.IsBought);
            Assert.Equal("Hatchback_3", profile.SelectedCar);
            // 2800 coins less the price of 1800 leave 1000: the car was paid for once.
            Assert.Equal(1000, profile.PlayerMoney);

            garage.Paint(new Color(1f, 0.5f, 0f, 1f));
            garage.SendCustomCarDataToServer();
            garage.SendCustomCarDataToServer();
            Assert.True(await world.Until(() => !garage.IsSaving));
            world.Host.Step();
            Assert.False(world.Host.Runtime.Scenes.IsLoaded(GarageManager.GarageScene));
            Assert.Empty(garage._spawnedVehiclesItems);
            bool? refreshed = null;
            // Reads the profile back from the backend, so the comparisons below test what was
            // stored there.
            profile.GetUserInfo(profile.PlayfabID, ok => refreshed = ok);
            Assert.True(await world.Until(() => refreshed is not null));
            Assert.Equal("Hatchback_3", profile.info!.UserData!["selected car"].Value);
            Assert.Equal(CustomCarJson.Write(profile.carCustomztionJsonList), profile.info.UserData["custom_car"].Value);
            Assert.Equal("1,0.5,0,1", profile.carCustomztionJsonList.Single(r => r.CarName == "Hatchback_3").CarColorString);

            // A save the backend refuses (a record past its size limit): the player is told, the garage stays open, a retry saves.
            garage = OpenGarage(world);
            var record = profile.currentSelectedCar!.carCustomztionJson;
            record.CarColorString = new string('1', 40_000);
            garage.SendCustomCarDataToServer();
            Assert.True(await world.Until(() => !garage.IsSaving));
            world.Host.Step();
            Assert.True(garage.SaveFailedPanel!.ActiveInHierarchy);
            Assert.True(world.Host.Runtime.Scenes.IsLoaded(GarageManager.GarageScene));
            Assert.True(hatch.IsBought);
            // A short colour brings the record back under the limit, so the same call now succeeds
            // and takes the failure panel down.
            record.CarColorString = "0,0,1,1";
            garage.SendCustomCarDataToServer();
            Assert.True(await world.Until(() => !garage.IsSaving));
            Assert.False(garage.SaveFailedPanel.ActiveInHierarchy);
        }
    }

    [Fact]
    public async Task Shortcut_WithStoredDriftCoins_OpensTheGarageOnlyAfterTheBackendTookThem()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var world = await StoreWorld.SignedInAsync(backend);
        // Put in the local store alone: the backend's balance is 0 until the shortcut has the
        // coins synced.
        world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.SetInt(PlayFabManager.DriftMoneyKey, 250);
        var garage = GarageManager.Instance!;
        // OpenGarage is not used here, so the wheels are installed by hand before the shortcut
        // spawns the cars.
        CarWheels.Install();

        GameObject.FindObjectOfType<FastCommaned>()!.OpenGarageNow();
        // Checked before a frame is stepped: the coins are still on their way, so the garage has
        // to be closed.
        Assert.False(garage.GarageCamera!.ActiveSelf);
        Assert.True(await world.Until(() => garage.GarageCamera.ActiveSelf));

        Assert.False(world.Profile.HasLocalMoney());
        Assert.Equal(250, world.Profile.PlayerMoney);
        Assert.Equal("250", garage.MyCoinsText!.Content);
        Assert.NotEmpty(garage._spawnedVehiclesItems);
    }

    [Fact]
    public async Task Coins_FollowTheBalanceThatChangesWhileTheGarageIsOpen()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var world = await StoreWorld.SignedInAsync(backend);
        var garage = OpenGarage(world);
        Assert.Equal("0", garage.MyCoinsText!.Content);

        // As free coins from the coins store over the garage do.
        await StoreWorld.GiveCoinsAsync(world, 50);
        world.Host.Step();
        Assert.Equal("50", garage.MyCoinsText.Content);
    }

    /// <summary>
    /// The manager exists before its scene is loaded, so Instance can be read first. The additive
    /// load keeps the map scene; a frame then passes before the views are switched on and
    /// EnterGarage is called, and another before the caller looks.
    /// </summary>
    private static GarageManager OpenGarage(ProfileWorld world)
    {
        CarWheels.Install();
        var garage = GarageManager.Instance!;
        world.Host.Runtime.Scenes.LoadScene(GarageManager.GarageScene, LoadSceneMode.Additive);
        world.Host.Step();
        garage.GarageViews!.SetActive(true);
        garage.EnterGarage();
        world.Host.Step();
        return garage;
    }

    /// <summary>
    /// The index in _spawnedVehiclesItems is used as the child index in ListCarContent, so both
    /// must keep the same order, and carId must be in the list, since FindIndex gives -1 otherwise.
    /// Both marks are checked: for "Hatchback_3" with selected false, child 0 must be on and child
    /// 1 off.
    /// </summary>
    private static bool Mark(GarageManager garage, string carId, bool selected)
    {
        int index = garage._spawnedVehiclesItems.FindIndex(c => c.CarId == carId);
        var image = garage.ListCarContent!.Transform.GetChild(index).GetChild(1);
        return image.GetChild(1).GameObject.ActiveSelf == selected && image.GetChild(0).GameObject.ActiveSelf == !selected;
    }
}
