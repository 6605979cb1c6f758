/*
 * Puts three clients in one room and follows the player icons on their world maps: one per
 * character, moving with it, and gone once its owner leaves. WorldWithMap builds a map scene
 * inside each client before the room is joined, so the maps exist when the characters are created.
 * Work on a client's world goes through that client's In call. Effects on another client arrive
 * over the network, so they are awaited with UntilAsync, which is given all three clients, before
 * anything is asserted.
 */
using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Multiplayer;

namespace Nivra.Game.Tests.Map;

/// <summary>Three game clients in one room over the real room server, each with the world map.</summary>
public sealed class PlayerIconsTests
{
    [Fact]
    public async Task EveryPlayersCharacter_HasItsIconOnEachMap_RemovedWhenHeLeaves()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = new NetClient(services, "Ann");
        using var bob = new NetClient(services, "Bob");
        using var cem = new NetClient(services, "Cem");
        var clients = new[] { ann, bob, cem };
        var maps = clients.ToDictionary(c => c, c => c.In(() => WorldWithMap()));
        await NetClients.InRoomAsync("MapRoom", ann, bob, cem);

        var characters = new Dictionary<NetClient, GameObject>();
        for (int i = 0; i < clients.Length; i++)
        {
            var client = clients[i];
            characters[client] = client.In(() => client.Bridge.Instantiate(CharacterModel.ResourcePath, new Vector3(i * 20f, 0, 0), Quaternion.Identity))!;
        }
        await NetClients.UntilAsync("every map shows three icons",
            () => maps.Values.All(m => m.mapElements.Count(e => e.HasIcon) == 3), clients);

        // Element 0 belongs to the local player. The others follow in whatever order they arrived,
        // so their captions are sorted before the comparison.
        var annsMap = maps[ann];
        Assert.Equal("Ann", annsMap.mapElements[0].caption);
        Assert.Same(annsMap.myPlayerIcon, annsMap.mapElements[0].iconObject!.GetComponent<Image>()!.Picture);
        var others = annsMap.mapElements.Skip(1).Where(e => e.HasIcon).ToList();
        Assert.Equal(["Bob", "Cem"], others.Select(e => e.caption).Order());
        Assert.All(others, e => Assert.Equal(new Color(1f, 0.2f, 0.2f), e.captionColor));

        // Bob walks 50 m along +X: his icon on Ann's map follows.
        var bobsIcon = others.Single(e => e.caption == "Bob");
        float before = bobsIcon.iconTransform!.AnchoredPosition.X;
        // Bob starts at x = 20 and ends at 70; 50 of the area's 400 units is an eighth of the
        // map's width, well past the 10 asked for below.
        bob.In(() => characters[bob].Transform.Position += new Vector3(50, 0, 0));
        await NetClients.UntilAsync("Bob's icon moves on Ann's map", () => bobsIcon.iconTransform!.AnchoredPosition.X > before + 10, clients);

        bob.In(() => bob.Bridge.LeaveRoom());
        await NetClients.UntilAsync("Bob's icon is gone from Ann's map", () => !bobsIcon.HasIcon, clients);
        // Ann's own icon and Cem's remain.
        Assert.Equal(2, annsMap.mapElements.Count(e => e.HasIcon));
    }

    private static DrawMap WorldWithMap()
    {
        var area = new GameObject("MapArea");
        // The scale is the area's extent: it spans -200 to 200 on x and z around the origin, so no
        // character here reaches the clamped border.
        area.Transform.LocalScale = new Vector3(400, 1, 400);
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var map = MapView.Build(canvas.Transform, new CityMapArea(area, new Picture("Map", 8, 8)));
        manager.drawMap = map;
        return map;
    }
}
