/*
 * Checks how worn clothes travel as a comma-separated list of product ids in the owner's
 * properties and are looked up in each client's own catalog to dress the character copy. Worn
 * reads the result back from the character's hierarchy. Spawning publishes the owner's list, so
 * the equipment must be set before SpawnCharacter is called.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>Every client dresses each character from its owner's worn clothes.</summary>
public sealed class OutfitTests
{
    [Fact]
    public async Task ThreeWornItems_AreWornOnEveryClient_WithTheOwnersName()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        using var bob = new PlayerWorld(services, "Bob");
        await NetClients.InRoomAsync("Clothes1", ann.Client, bob.Client);
        ann.Game.equipedProductsItems.AddRange([PlayerWorld.Clothes[0], PlayerWorld.Clothes[1], PlayerWorld.Clothes[4]]);

        var character = ann.SpawnCharacter(new Vector3(2, 0, 0));
        // Ann's worn list goes out just after her character, so Bob's copy may stand undressed for a frame.
        await NetClients.UntilAsync("Bob sees Ann dressed", () => bob.Copy(character) is { } copy && Worn(copy).Length == 3, ann.Client, bob.Client);

        Assert.Equal("1,5,20", ann.Bridge.LocalPlayer!.CustomProperties["equipedProductsString"]);
        // The names come in the order of the children under the character, not in the order of the
        // ids.
        Assert.Equal(["Cap_1", "Glasses_1", "T_shirt_5"], Worn(bob.Copy(character)!));
        Assert.Equal(["Cap_1", "Glasses_1", "T_shirt_5"], Worn(character));
        Assert.Equal("Ann", bob.Copy(character)!.GetComponentInChildren<Nivra.Content.NameTag>()!.Label!.Content);
        Assert.Same(bob.Copy(character), bob.Bridge.FindPlayer(ann.Actor)!.TagObject);
        // Only the owner's character may react to input, so the control is off on the copy and on
        // for the original.
        Assert.False(bob.Copy<ThirdPersonUserControl>(character)!.Enabled);
        Assert.True(character.GetComponent<ThirdPersonUserControl>()!.Enabled);
    }

    [Fact]
    public async Task NothingWorn_WearsTheFreeItems_OrNothingWithoutAny_AndAChangeRedressesTheOthers()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new PlayerWorld(services, "Ann");
        // Leaving out the items priced at zero gives Bob nothing to fall back on when he wears
        // nothing.
        using var bob = new PlayerWorld(services, "Bob", catalog: PlayerWorld.Clothes.Where(c => c.ProductPrice > 0));
        await NetClients.InRoomAsync("Clothes2", ann.Client, bob.Client);
        var annsCharacter = ann.SpawnCharacter(Vector3.Zero);
        var bobsCharacter = bob.SpawnCharacter(new Vector3(3, 0, 0));
        await NetClients.UntilAsync("each sees the other", () => bob.Copy(annsCharacter) is not null && ann.Copy(bobsCharacter) is not null, ann.Client, bob.Client);

        // Ann's catalog has two free items, Bob's none.
        Assert.Equal("16,20", ann.Bridge.LocalPlayer!.CustomProperties["equipedProductsString"]);
        Assert.Equal("", bob.Bridge.LocalPlayer!.CustomProperties["equipedProductsString"]);
        Assert.Empty(Worn(ann.Copy(bobsCharacter)!));
        // Bob's catalog lacks the free items, so he cannot dress Ann in them.
        Assert.Empty(Worn(bob.Copy(annsCharacter)!));

        // Three ids yield two items: 404 matches nothing and is skipped without spoiling the rest.
        // Bob's copy wore nothing before, so a count of two marks the change.
        ann.Publish(new PropertyTable { { "equipedProductsString", "8,1,404" } });
        await NetClients.UntilAsync("Bob re-dresses Ann", () => Worn(bob.Copy(annsCharacter)!).Length == 2, ann.Client, bob.Client);
        Assert.Equal(["Cap_1", "Mask_1"], Worn(bob.Copy(annsCharacter)!));
        // Ann's own character keeps its free items, as the published key re-dresses only copies on
        // other clients.
        Assert.Equal(["Serwal_4", "T_shirt_5"], Worn(annsCharacter));
    }

    /// <summary>
    /// The first child holds one object per clothing item, and an active object means that the item
    /// is worn.
    /// </summary>
    private static string[] Worn(GameObject character)
    {
        var products = character.Transform.GetChild(0);
        return Enumerable.Range(0, products.ChildCount).Select(products.GetChild)
            .Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name).ToArray();
    }
}
