/*
 * Exercises the profile facade against a loopback backend: loading catalogs, buying, and saving
 * car records. Each test signs in as a guest first, which also fills the catalogs and the player's
 * id used afterwards. The operations answer through callbacks, so a test stores the answer in a
 * local and steps the world until it is there. Expected balances combine what the backend holds
 * with coins still waiting in the local settings store.
 */
using Nivra.Backend.Client;
using Nivra.Engine.Storage;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>Catalog chain, purchases and saves of the facade against a real backend.</summary>
public sealed class FacadeOperationTests
{
    [Fact]
    public async Task CatalogsLoadedTwice_ClothesAskedOnce_CarsAppendedTwice_SelectedCarPointsAtTheFirst()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        var profile = world.Profile;
        // The counts are taken after the sign-in has loaded the catalogs once, and must be above
        // zero or the doubling check below would prove nothing.
        int clothes = profile.ProductItems.Count, cars = profile.NewCarsList.Count;
        Assert.True(clothes > 0 && cars > 0);

        bool? ok = null;
        profile.GetAllStoresItems(result => ok = result);
        Assert.True(await world.Until(() => ok is not null));

        Assert.True(ok);
        Assert.Equal(clothes, profile.ProductItems.Count);
        // A second load appends the cars again, so 10 cars become 20, while the clothes count
        // stays put. Code that looks up a car by id therefore has to expect duplicates.
        Assert.Equal(2 * cars, profile.NewCarsList.Count);
        // Assert.Same compares references: the selection must be the first entry with that id, not
        // the equal one appended later.
        Assert.Same(profile.NewCarsList.First(c => c.CarId == PlayFabManager.DefaultCar), profile.currentSelectedCar);
    }

    [Fact]
    public async Task Purchases_MirrorTheBackendsBalancePlusUnsyncedCoins_AndAnOwnedCarIsRefused()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000, roomKey: Nivra.Passes.RoomPasses.NewKey());
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        var profile = world.Profile;
        var store = world.Host.Runtime.GetSystem<SettingsSystem>()!.Store;
        // These coins are sent and credited first, giving the backend a balance of 12000 to sell
        // against.
        store.SetInt(PlayFabManager.DriftMoneyKey, 12000);
        bool? synced = null;
        profile.AddDriftMoney(ok => synced = ok);
        Assert.True(await world.Until(() => synced is not null));
        store.SetInt(PlayFabManager.DriftMoneyKey, 40); // earned since, not yet sent
        profile.PlayerMoney = 999_999; // a stale mirror must not survive a sale

        var car = profile.NewCarsList.First(c => c.CarId == "Hatchback_3");
        var answers = new List<(bool, int?)>();
        profile.BuyCar(car, (ok, error) => answers.Add((ok, error?.Code)));
        Assert.True(await world.Until(() => answers.Count == 1));
        // The backend's 12000 - 1800 = 10200 plus the 40 unsent coins gives 10240, replacing the
        // 999999 set above.
        Assert.Equal(12000 - 1800 + 40, profile.PlayerMoney);

        profile.BuyCar(car, (ok, error) => answers.Add((ok, error?.Code)));
        // Waiting for each answer before the next request keeps the list in request order, which
        // the comparison below needs.
        Assert.True(await world.Until(() => answers.Count == 2));
        profile.PurchaseGas((ok, error) => answers.Add((ok, error?.Code)));
        Assert.True(await world.Until(() => answers.Count == 3));
        Assert.Equal([(true, null), (false, BackendErrorCodes.AlreadyOwned), (true, null)], answers);
        // The refused second car costs nothing and the gas costs 100, so the mirror moves from
        // 10240 to 10140.
        Assert.Equal(12000 - 1800 - 100 + 40, profile.PlayerMoney);

        profile.kickTarget = new PlayFabManager.KickTarget("Velmora0042", 2, "Nour32035");
        profile.PurchaseKickPlayer((ok, error) => answers.Add((ok, error?.Code)));
        Assert.True(await world.Until(() => answers.Count == 4));
        // The backend holds 10100 by now and refuses the kick for lack of funds; the mirrored
        // money must stay at 10140.
        Assert.Equal((false, BackendErrorCodes.InsufficientFunds), answers[3]);
        Assert.Equal(12000 - 1800 - 100 + 40, profile.PlayerMoney);
    }

    [Fact]
    public async Task CarRecordSave_MovesTheSavedCarLast_AndTheBackendHoldsTheList()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        var profile = world.Profile;
        // The default car starts in the middle of three records, so a move to the end differs both
        // from an update in place and from a plain append.
        profile.carCustomztionJsonList = [new() { CarName = "Other_1" }, new() { CarName = PlayFabManager.DefaultCar }, new() { CarName = "Third_2" }];
        profile.SelectedCar = PlayFabManager.DefaultCar;
        var saved = new CarCustomztionJson { CarName = PlayFabManager.DefaultCar, WheelType = 2 };

        bool? ok = null;
        profile.UpdateUserDataForCustomCar(saved, result => ok = result);
        Assert.True(await world.Until(() => ok is not null));
        bool? refreshed = null;
        // Reading the user data back fetches what the backend stored, so the last assertion
        // compares it with the local list.
        profile.GetUserInfo(profile.PlayfabID, result => refreshed = result);
        Assert.True(await world.Until(() => refreshed is not null));

        Assert.Equal(["Other_1", "Third_2", PlayFabManager.DefaultCar], profile.carCustomztionJsonList.Select(r => r.CarName));
        // The saved object itself is put in the list, replacing the old record for that car.
        Assert.Same(saved, profile.carCustomztionJsonList[^1]);
        Assert.Equal(CustomCarJson.Write(profile.carCustomztionJsonList), profile.info!.UserData!["custom_car"].Value);
    }
}
