using Nivra.PlayFab;
using Nivra.Store;

namespace Nivra.Game.Tests.Store;

/// <summary>The clothes shop on a signed-in profile against a real backend: listing, trying on, buying, wearing, taking off and saving.</summary>
public sealed class ClothesShopTests
{
    [Fact]
    public async Task Shop_TryOnUndoneByBack_BoughtPieceWornAtOnce_OnePerClass_SavedOutfitOnTheBackend()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var world = await StoreWorld.SignedInAsync(backend);
        var profile = world.Profile;
        var worn = GameManager.Instance!.equipedProductsItems;
        var shop = ProductsShopManager.Instance!;
        shop.OpenClothesStore();
        bool On(string piece) => shop.StorePlayer!.Transform.GetChild(0).Find(piece)!.GameObject.ActiveSelf;
        ProductItem Item(string name) => profile.ProductItems.First(p => p.ProductName == name);

        Assert.Equal(3, shop.MainContent!.Transform.ChildCount);
        shop.GetCataguryItems("Head2");
        world.Host.Step();
        Assert.Equal(profile.ProductItems.Count(p => p.ProductClass == "Head2"), shop.DetailsContent!.Transform.ChildCount);

        // Trying on a piece not owned shows it; back undoes it and leaves the worn list alone.
        int wornBefore = worn.Count;
        shop.TestLockedCloth(Item("Sunglasses_3"));
        Assert.True(On("Sunglasses_3"));
        shop.backButton!.OnClick.Invoke();
        Assert.False(On("Sunglasses_3"));
        Assert.Equal(wornBefore, worn.Count);

        // Bought (through the backend) it is worn at once and unlocked; a second owned hat replaces the first.
        await StoreWorld.GiveCoinsAsync(world, 5000);
        foreach (var name in new[] { "Cap_1", "Hat_3" })
        {
            shop.TestLockedCloth(Item(name));
            bool? bought = null;
            profile.BuyProduct(Item(name), ok => bought = ok);
            Assert.True(await world.Until(() => bought is not null));
            Assert.True(bought);
            shop.buy(Item(name));
        }
        Assert.False(Item("Hat_3").IsLocked);
        Assert.Single(worn, p => p.ProductClass == "Head1");
        Assert.Contains(Item("Hat_3"), worn);
        shop.EquipeCloth(Item("Cap_1"));
        Assert.True(On("Cap_1"));
        Assert.False(On("Hat_3"));
        Assert.Single(worn, p => p.ProductClass == "Head1");

        // Regression: a piece only tried on stayed on the preview after the shop closed; it comes off, the worn cap is back.
        shop.TestLockedCloth(Item("TopHat_22"));
        Assert.True(On("TopHat_22"));
        shop.ExitFromClothesStore();
        shop.OpenClothesStore();
        Assert.False(On("TopHat_22"));
        Assert.True(On("Cap_1"));

        // The close corner saves and leaves, as Save does.
        shop.ClothesShopUI!.Transform.Find("Close")!.GameObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        shop.UpdateUserData(); // a second press while saving sends nothing more
        Assert.True(await world.Until(() => !shop.IsSaving));
        bool? refreshed = null;
        profile.GetUserInfo(profile.PlayfabID, ok => refreshed = ok);
        Assert.True(await world.Until(() => refreshed is not null));
        Assert.Equal(string.Join(",", worn.Select(p => p.ProductId)), profile.info!.UserData!["equipedProducts"].Value);
        Assert.False(shop.ClothesShopUI!.ActiveSelf);
    }
}
