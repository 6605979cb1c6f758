/*
 * Checks that what one client wears and drives is what another client shows. Network view ids link
 * an object to its copy: the id is read on the owner, then looked up on the viewer. The test first
 * compares both players in both directions, then buys and paints a car and follows it through the
 * respawn, which gives the car a new id.
 */
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Multiplayer;
using Nivra.Player;
using Nivra.PlayFab;
using Nivra.Store;

namespace Nivra.EndToEnd.Tests;

/// <summary>How players look to each other: paint and clothes, and a car bought in the garage.</summary>
public sealed class LooksTests
{
    private static readonly Color NewPaint = new(0.1f, 0.6f, 0.2f, 1f);

    [Fact]
    public async Task EachSeesTheOthersPaintAndClothes_AndACarBoughtInTheGarageAfterTheRespawn()
    {
        await using var services = await EmbeddedServices.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var ayla = new GameClient(services, "Ayla");
        using var bora = new GameClient(services, "Bora");
        await Play.IntoOneRoomAsync(ayla, bora);
        // Looks arrive over the network after the spawn, so each direction is waited for instead
        // of asserted at once.
        foreach (var (owner, viewer) in new[] { (ayla, bora), (bora, ayla) })
            await Clients.UntilAsync($"{viewer.Name} sees {owner.Name} as he is", () => LooksAlike(owner, viewer), ayla, bora);

        // Coins for the hatchback, banked as drift coins are.
        var profile = ayla.In(() => PlayFabManager.Instance!);
        await Play.BankCoinsAsync(ayla, 6000, ayla, bora);

        // Kept from before the purchase: it tells the new car from the old one, and later shows
        // that the old copy is gone from Bora's world.
        int oldCar = ViewOf(ayla, ayla.In(() => GameManager.Instance!.carPlayer!));
        // Putting the character on the trigger opens the garage without walking there.
        ayla.In(() => GameManager.Instance!.player!.Transform.Position = GameObject.Find("GarageTrigger")!.Transform.Position);
        await Clients.UntilAsync("Ayla is in the garage", () => ayla.In(() => GarageManager.Instance is { GarageViews.ActiveSelf: true }), ayla, bora);
        var garage = ayla.In(() => GarageManager.Instance!);
        ayla.In(() => garage.BuyVehicle(profile.NewCarsList.First(c => c.CarId == "Hatchback_3")));
        // The purchase finishes over several frames, so the selected car is read once IsBuying has
        // dropped.
        await Clients.UntilAsync("the purchase", () => ayla.In(() => !garage.IsBuying), ayla, bora);
        Assert.Equal("Hatchback_3", ayla.In(() => profile.SelectedCar));
        ayla.In(() =>
        {
            garage.Paint(NewPaint);
            garage.SendCustomCarDataToServer();
        });

        // During the respawn carPlayer may be missing, destroyed or still the old car; a live car
        // with another view id rules out all three.
        await Clients.UntilAsync("Ayla's new car after the respawn", () => ayla.In(() =>
            GameManager.Instance!.carPlayer is { IsDestroyed: false } car && ViewOf(ayla, car) != oldCar), ayla, bora);
        int newCar = ViewOf(ayla, ayla.In(() => GameManager.Instance!.carPlayer!));
        await Clients.UntilAsync("Bora sees the new car in its new paint", () => bora.In(() =>
            bora.Bridge.FindView(newCar) is { } copy && BodyPaint(copy.GameObject).All(c => c == NewPaint)), ayla, bora);
        Assert.Contains("Hatchback_3", bora.In(() => bora.Bridge.FindView(newCar)!.GameObject.Name));
        Assert.Null(bora.In(() => bora.Bridge.FindView(oldCar)));
        Assert.True(LooksAlike(ayla, bora));
    }

    // The viewer's copies of the owner's car and character wear what the owner's own do.
    private static bool LooksAlike(GameClient owner, GameClient viewer)
    {
        var (car, character) = owner.In(() => (GameManager.Instance!.carPlayer!, GameManager.Instance.player!));
        var (paint, clothes) = owner.In(() => (BodyPaint(car), Worn(character)));
        // Two empty arrays would compare as equal, so an owner whose car or clothes are not set up
        // yet counts as not alike and the wait goes on.
        if (paint.Length == 0 || clothes.Length == 0)
            return false;
        int carView = ViewOf(owner, car), characterView = ViewOf(owner, character);
        return viewer.In(() => viewer.Bridge.FindView(carView) is { } carCopy && viewer.Bridge.FindView(characterView) is { } characterCopy
            && BodyPaint(carCopy.GameObject).SequenceEqual(paint) && Worn(characterCopy.GameObject).SequenceEqual(clothes));
    }

    private static int ViewOf(GameClient client, GameObject gameObject) => client.In(() => gameObject.GetComponent<NetworkView>()!.ViewId);

    // The paint sits on the first material of each part under the body (the car's first child's first child).
    private static Color[] BodyPaint(GameObject car)
    {
        var body = car.Transform.GetChild(0).GetChild(0);
        // OfType drops the nulls of parts without a renderer, so the array holds one colour for
        // each painted part, in child order.
        return Enumerable.Range(0, body.ChildCount).Select(i => body.GetChild(i).GameObject.GetComponent<MeshRenderer>())
            .OfType<MeshRenderer>().Select(r => r.Materials[0].Color).ToArray();
    }

    /// <summary>
    /// Sorted by key, so the comparison does not hang on the order in which the products are
    /// enumerated.
    /// </summary>
    private static string[] Worn(GameObject character) => character.GetComponent<playerCharacterSetUp>()!.PlayerProducts
        .Where(p => p.Value.ActiveSelf).Select(p => p.Key).Order(StringComparer.Ordinal).ToArray();
}
