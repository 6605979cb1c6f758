/*
 * Checks that the default user data of a new account survives a trip through a real backend and
 * decodes to the default outfit, car and car record. A bare client writes the values, a second
 * login reads them back, and the test hands the result to the facade through info. GetPlayerData
 * then fills the lists of the game manager and of the facade.
 */
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

public sealed class NewPlayerProfileTests
{
    [Fact]
    public async Task GetPlayerData_NewAccountStoredOnRealBackend_DecodesToTheDefaults()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var client = new BackendClient(backend.BaseAddress);
        // Both logins use this id, so the second one reaches the account that the first one
        // created.
        var device = Guid.NewGuid().ToString("N");
        await client.LoginWithDeviceAsync(device);
        var defaultRecord = new CarCustomztionJson { CarName = PlayFabManager.DefaultCar };
        string cars = CustomCarJson.Write([defaultRecord]);
        await client.UpdateUserDataAsync(new Dictionary<string, string?>
        {
            ["equipedProducts"] = "16,17,20",
            ["selected car"] = PlayFabManager.DefaultCar,
            ["custom_car"] = cars,
        });

        var login = await client.LoginWithDeviceAsync(device, InfoRequest.All);

        using var host = new HeadlessHost();
        var hub = new GameObject("GameManager");
        var game = hub.AddComponent<GameManager>();
        var profile = hub.AddComponent<PlayFabManager>();
        profile.info = login.Info;
        profile.GetPlayerData();

        Assert.Equal(cars, login.Info.UserData!["custom_car"].Value);
        Assert.Equal(["16", "17", "20"], game.boughtProductsItems.Select(p => p.ProductId));
        Assert.Equal(["16", "17", "20"], game.equipedProductsItems.Select(p => p.ProductId));
        Assert.Equal(PlayFabManager.DefaultCar, profile.SelectedCar);
        var record = Assert.Single(profile.carCustomztionJsonList);
        Assert.Equal((PlayFabManager.DefaultCar, -1, ""), (record.CarName, record.WheelType, record.CarColorString));
        // Compared with the amount the login returned, since the starting balance is the backend's
        // choice; a missing entry counts as 0.
        Assert.Equal(login.Info.VirtualCurrency!.GetValueOrDefault("GO"), profile.GetPlayerGold());
    }
}
