/*
 * Checks the shop from the client's side: what the catalogs offer, what a purchase costs, when it
 * is refused and what ends up in the inventory. Each test starts its own backend, signs in a fresh
 * guest, whose GO balance begins at zero, and funds it with an amount chosen so that the final
 * balance proves which purchases were charged. Refusals are matched by error code, and the
 * player's info is then read back from the server to show the stored result.
 */
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public class PurchaseTests
{
    [Fact]
    public async Task Catalogs_HoldTheGamesItems_PricedInGO()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, _) = await backend.NewGuestAsync();
        var clothes = await client.GetCatalogItemsAsync("Clothes");
        var cars = await client.GetCatalogItemsAsync("TEST");
        var other = await client.GetCatalogItemsAsync("Other");

        Assert.Equal("Chevrolet_Cruze_15", cars[0].ItemId);
        Assert.Equal(("Serwal_4", "Bottom", 0u), Describe(clothes.Single(i => i.ItemId == "16")));
        Assert.Equal(("Shoes_4", "Feet", 0u), Describe(clothes.Single(i => i.ItemId == "17")));
        Assert.Equal(("T_shirt_5", "Top", 0u), Describe(clothes.Single(i => i.ItemId == "20")));
        // Clothing classes are matched by exact text, so all three head slots must occur in the
        // catalog and not just one of them.
        Assert.All(new[] { "Head1", "Head2", "Head3" }, c => Assert.Contains(clothes, i => i.ItemClass == c));
        Assert.Contains(clothes, i => i.CustomData is not null);
        Assert.Equal(100u, other.Single(i => i.ItemId == "Gas").VirtualCurrencyPrices["GO"]);
        Assert.Equal(15000u, other.Single(i => i.ItemId == "Kick").VirtualCurrencyPrices["GO"]);
        // Describe and the purchases below look up the price by "GO", so an item without that key
        // would break them.
        Assert.All(clothes.Concat(cars).Concat(other), i => Assert.True(i.VirtualCurrencyPrices.ContainsKey("GO")));
        await Assertions.RefusedWith(BackendErrorCodes.CatalogNotFound, () => client.GetCatalogItemsAsync("Nope"));
    }

    [Fact]
    public async Task Purchase_NeedsTheExactPrice_AndRefusesShortBalancesWith1059()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // Exactly one Hatchback_3 at 1800. That makes both the refusal of the dearer car and the
        // closing balance of 0 exact.
        await backend.FundAsync(client, 1800);

        // A price that is too low and one that is too high by 1 are both refused: the client's
        // figure must equal the catalog's and is not treated as an upper limit.
        await Assertions.RefusedWith(BackendErrorCodes.PriceMismatch, () => client.PurchaseItemAsync("Hatchback_3", "GO", 1, "TEST"));
        await Assertions.RefusedWith(BackendErrorCodes.PriceMismatch, () => client.PurchaseItemAsync("Hatchback_3", "GO", 1801, "TEST"));
        // 3600 is the right price for this car, so the mismatch check passes and the balance of
        // 1800 is what refuses it.
        await Assertions.RefusedWith(BackendErrorCodes.InsufficientFunds, () => client.PurchaseItemAsync("Coupe_7", "GO", 3600, "TEST"));
        // The item exists, but not in this catalog: the lookup goes by catalog and id together.
        await Assertions.RefusedWith(BackendErrorCodes.ItemNotFound, () => client.PurchaseItemAsync("Hatchback_3", "GO", 1800, "Clothes"));
        await Assertions.RefusedWith(BackendErrorCodes.UnknownCurrency, () => client.PurchaseItemAsync("Hatchback_3", "XX", 1800, "TEST"));
        // Five refusals in a row must have left no trace, neither a partial charge nor an item.
        var untouched = await client.GetPlayerInfoAsync(login.PlayerId);
        Assert.Equal(1800, untouched.VirtualCurrency!["GO"]);
        Assert.Empty(untouched.Inventory!);

        var bought = await client.PurchaseItemAsync("Hatchback_3", "GO", 1800, "TEST");
        Assert.Equal(0, bought.Balance);
        var car = Assert.Single(bought.Items);
        Assert.Equal(("Hatchback_3", "TEST"), (car.ItemId, car.CatalogVersion));
        Assert.Equal(car.ItemInstanceId, Assert.Single((await client.GetPlayerInfoAsync(login.PlayerId)).Inventory!).ItemInstanceId);
    }

    [Fact]
    public async Task Purchase_WithoutCatalog_BuysClothes_AndOtherItemsAreConsumed()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        await backend.FundAsync(client, 280);

        // No catalog is named here, and the result shows that "Clothes" is what the server falls
        // back to. 280 - 180 leaves 100, just enough for the gas.
        var cap = await client.PurchaseItemAsync("1", "GO", 180);
        Assert.Equal(("1", "Clothes", "Head1", "Cap_1"), (cap.Items[0].ItemId, cap.Items[0].CatalogVersion, cap.Items[0].ItemClass, cap.Items[0].DisplayName));
        var gas = await client.PurchaseItemAsync("Gas", "GO", 100, "Other");
        // Gas is charged but leaves no item instance behind, so both this result and the inventory
        // read below stay without it.
        Assert.Empty(gas.Items);
        Assert.Equal(0, gas.Balance);

        var inventory = (await client.GetPlayerInfoAsync(login.PlayerId)).Inventory!;
        Assert.Equal("1", Assert.Single(inventory).ItemId);
    }

    [Fact]
    public async Task HundredConcurrentPurchases_AgainstABalanceForTen_ExactlyTenSucceed()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // 1050 pays for ten purchases at 100 and leaves 50, too little for an eleventh. A lost
        // update between concurrent requests would show up as more than ten successes or as a
        // different remainder.
        await backend.FundAsync(client, 1050);

        var outcomes = await Task.WhenAll(Enumerable.Range(0, 100).Select(async _ =>
        {
            try
            {
                await client.PurchaseItemAsync("Gas", "GO", 100, "Other");
                return 0;
            }
            catch (BackendException e)
            {
                // The code is returned and not thrown, since Task.WhenAll would otherwise fail on
                // the first refusal and the outcomes could not be counted.
                return e.Code;
            }
        }));

        Assert.Equal(10, outcomes.Count(c => c == 0));
        Assert.Equal(90, outcomes.Count(c => c == BackendErrorCodes.InsufficientFunds));
        Assert.Equal(50, (await client.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
    }

    [Fact]
    public async Task OwnedCarOrClothing_IsNotSoldTwice_EvenToTwoPressesAtOnce_WhileGasStaysBuyable()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // Enough for a second car after the first (10,900 - 1800 = 9100), so the refused press
        // cannot be put down to missing funds.
        await backend.FundAsync(client, 10_900);

        var presses = await Task.WhenAll(Enumerable.Range(0, 2).Select(async _ =>
        {
            try
            {
                await client.PurchaseItemAsync("Hatchback_3", "GO", 1800, "TEST");
                return 0;
            }
            catch (BackendException e)
            {
                return e.Code;
            }
        }));
        // Sorting puts the success, 0, first whichever of the two presses won.
        Assert.Equal([0, BackendErrorCodes.AlreadyOwned], presses.Order());
        await client.PurchaseItemAsync("1", "GO", 180);
        await Assertions.RefusedWith(BackendErrorCodes.AlreadyOwned, () => client.PurchaseItemAsync("1", "GO", 180));
        await client.PurchaseItemAsync("Gas", "GO", 100, "Other");
        await client.PurchaseItemAsync("Gas", "GO", 100, "Other");

        var info = await client.GetPlayerInfoAsync(login.PlayerId);
        // 10,900 - 1800 - 180 - 2 × 100 = 8720: the two refused purchases cost nothing.
        Assert.Equal(8720, info.VirtualCurrency!["GO"]);
        Assert.Equal(["Hatchback_3", "1"], info.Inventory!.Select(i => i.ItemId));
    }

    /// <summary>
    /// Bundles name, class and GO price so that one assertion compares all three; an item without a
    /// GO price throws here.
    /// </summary>
    private static (string?, string?, uint) Describe(Client.Contracts.CatalogItem item) =>
        (item.DisplayName, item.ItemClass, item.VirtualCurrencyPrices["GO"]);

    [Fact]
    public async Task Inventory_IsCappedPerPlayer_ButConsumedItemsStillSell()
    {
        await using var backend = await TestBackend.StartAsync(o => o with { MaxInventoryItems = 2 });
        var (client, login) = await backend.NewGuestAsync();
        await backend.FundAsync(client, 2000);
        await client.PurchaseItemAsync("1", "GO", 180);
        await client.PurchaseItemAsync("2", "GO", 270);

        // 2000 - 180 - 270 leaves 1550, which would pay the 450, so it is the cap of two items
        // that refuses.
        await Assertions.RefusedWith(BackendErrorCodes.InventoryFull, () => client.PurchaseItemAsync("3", "GO", 450));
        // Gas takes no inventory slot and therefore still sells at the cap: 1550 - 100 = 1450.
        Assert.Equal(1450, (await client.PurchaseItemAsync("Gas", "GO", 100, "Other")).Balance);
        Assert.Equal(2, (await client.GetPlayerInfoAsync(login.PlayerId)).Inventory!.Count);
    }
}
