/*
 * Fills one account with a balance, a car, a name, user data and a Google link, restarts the
 * backend on its data folder and checks that all of it is still there. Whatever is asserted
 * afterwards must come from storage, because the login that follows uses a new client and knows
 * just the device id.
 */
namespace Nivra.Backend.Tests;

public class RestartTests
{
    [Fact]
    public async Task Restart_OnTheSameDataFolder_KeepsBalancesItemsNamesLinksAndTickets()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync("restart-device");
        await backend.FundAsync(client, 2800);
        // 2800 - 1800 leaves the 1000 expected twice after the restart.
        await client.PurchaseItemAsync("Hatchback_3", "GO", 1800, "TEST");
        await client.UpdateDisplayNameAsync("Keeper1");
        await client.UpdateUserDataAsync(new Dictionary<string, string?> { ["selected car"] = "Hatchback_3" });
        await client.LinkGoogleAsync((await client.IssueDevGoogleCodeAsync("keeper")).ServerAuthCode);

        await backend.RestartAsync();

        var again = await backend.NewClient().LoginWithDeviceAsync("restart-device");
        Assert.False(again.NewlyCreated);
        Assert.Equal(login.PlayerId, again.PlayerId);
        Assert.Equal(1000, again.Info.VirtualCurrency!["GO"]);
        Assert.Equal("Hatchback_3", Assert.Single(again.Info.Inventory!).ItemId);
        Assert.Equal("Keeper1", again.Info.Profile!.DisplayName);
        Assert.Equal("Hatchback_3", again.Info.UserData!["selected car"].Value);
        Assert.Equal("keeper", again.Info.AccountInfo!.GoogleId);

        // The name stays taken and the old ticket stays valid across the restart.
        var (other, _) = await backend.NewGuestAsync();
        // Lower case on purpose: the name counts as taken whatever its case.
        await Assertions.RefusedWith(Client.BackendErrorCodes.NameNotAvailable, () => other.UpdateDisplayNameAsync("keeper1"));
        using var http = new HttpClient();
        // The old ticket is set by hand, as another login would issue a different one.
        http.DefaultRequestHeaders.Authorization = new("Bearer", login.SessionTicket);
        using var oldSession = new Client.BackendClient(backend.Server.BaseAddress, http);
        Assert.Equal(1000, (await oldSession.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
    }
}
