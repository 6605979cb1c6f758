/*
 * Runs two world clients, Ann and Bob, against loopback services and follows one trip through the
 * clothes shop from both sides. Work on a client goes through its In call, and every wait names
 * both clients, so a condition can be checked on Bob's side as well as Ann's. The steps build on
 * each other: the view id of Ann's first character, read before she enters, later shows that it
 * went and that a different one replaced it.
 */
using Nivra.Engine;
using Nivra.Game.Tests.Game;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Store;

namespace Nivra.Game.Tests.Store;

/// <summary>Walking into the clothes shop in a room on the real room server, dressing, and coming back out.</summary>
public sealed class ShopEntranceTests
{
    [Fact]
    public async Task WalkingIn_OpensTheShopAndRemovesTheCharacter_AndTheOutfitIsPublishedToTheRoomOnTheWayOut()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        await NetClients.InRoomAsync("Shop", ann, bob);
        var manager = ann.Manager();
        ann.In(() =>
        {
            // These two ids, equipped in list order further down, give the "3,7" that Bob must
            // read.
            PlayFabManager.Instance!.ProductItems.AddRange(new[]
            {
                new ProductItem { ProductId = "3", ProductName = "Hat_3", ProductClass = "Head1", IsLocked = false, Removable = true },
                new ProductItem { ProductId = "7", ProductName = "Sunglasses_3", ProductClass = "Head2", IsLocked = false, Removable = true },
            });
            manager.StartCoroutine(manager.SpawnAll());
        });
        await NetClients.UntilAsync("the spawn", () => manager.player is not null, ann, bob);
        int characterView = ann.In(() => manager.player!.GetComponent<NetworkView>()!.ViewId);
        await NetClients.UntilAsync("Bob sees Ann", () => bob.View(characterView) is not null, ann, bob);

        // Nothing calls the shop directly: moving the character onto the trigger's position is
        // what opens it.
        ann.In(() => manager.player!.Transform.Position = GameObject.Find("ProductsShopTrigger")!.Transform.Position);
        await NetClients.UntilAsync("Ann is in the shop", () => ann.In(() => ProductsShopManager.Instance!.ClothesShopUI!.ActiveSelf), ann, bob);
        await NetClients.UntilAsync("Ann's character is gone for Bob", () => bob.View(characterView) is null, ann, bob);

        // Not signed in, the save is refused: the shop says so and stays; leaving anyway still dresses Ann for the room.
        var shop = ann.In(() => ProductsShopManager.Instance!);
        ann.In(() =>
        {
            foreach (var item in PlayFabManager.Instance!.ProductItems)
                shop.EquipeCloth(item);
            shop.UpdateUserData();
        });
        await NetClients.UntilAsync("the refused save", () => ann.In(() => !shop.IsSaving), ann, bob);
        Assert.True(ann.In(() => shop.SaveFailedPanel!.ActiveSelf && shop.ClothesShopUI!.ActiveSelf));
        ann.In(shop.LeaveWithoutSaving);

        // Looked up through Bob's own bridge, so the outfit counts only once it has reached his
        // client.
        var annSeenByBob = bob.In(() => bob.Bridge.FindPlayer(ann.Actor)!);
        await NetClients.UntilAsync("Bob reads the outfit", () => annSeenByBob.CustomProperties.TryGetValue<string>("equipedProductsString", out var worn) && worn == "3,7", ann, bob);
        int newCharacter = 0;
        // A missing player or view yields 0 and keeps the wait going; the old id is refused too.
        await NetClients.UntilAsync("Ann walks again", () => (newCharacter = ann.In(() => manager.player?.GetComponent<NetworkView>()?.ViewId ?? 0)) > 0
            && newCharacter != characterView && bob.View(newCharacter) is not null, ann, bob);
        Assert.False(ann.In(() => shop.ClothesShopUI!.ActiveSelf));
    }
}
