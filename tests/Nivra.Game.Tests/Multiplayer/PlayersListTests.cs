/*
 * Puts three clients in one room, gives two of them a drift score and reads the list as the third
 * sees it. The scores travel as custom player properties through the server, so the test waits
 * until Ann's copy has both before she opens the window. The rows are then read from the UI cells
 * themselves.
 */
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>The players list of a room of three game clients on the real room server.</summary>
public sealed class PlayersListTests
{
    [Fact]
    public async Task List_RanksByBestDrift_AbsentCountsAsZero_OffersKicksOfTheOthers_AndNoMuteOfOneself()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        using var cid = WorldClient.Start(services, "Cid");
        var all = new[] { ann, bob, cid };
        await NetClients.InRoomAsync("Drifters", all);
        // Ann sets no score, so her row covers the missing property.
        bob.In(() => bob.Bridge.LocalPlayer!.SetCustomProperties(new PropertyTable { { "drift", 120 } }));
        cid.In(() => cid.Bridge.LocalPlayer!.SetCustomProperties(new PropertyTable { { "drift", 40 } }));
        await NetClients.UntilAsync("Ann reads both scores", () =>
            ann.Bridge.PlayerList.Count(p => p.CustomProperties.ContainsKey("drift")) == 2, all);

        var list = ann.In(() => ann.Manager().playersList!);
        ann.In(() =>
        {
            // Set by hand, so the kick buttons don't depend on who created the room.
            list.isCanKick = true;
            list.ShowPlayersListWindow();
        });
        ann.Host.Step();

        Assert.Equal("Drifters", list.RoomNameLabel.Content);
        // Destroyed cells can still be among the children, so they are skipped. Children 0 to 2
        // hold rank, name and score; 3 and 4 are the kick and mute buttons.
        var rows = ann.In(() => Enumerable.Range(0, list.ParentContent.Transform.ChildCount)
            .Select(i => list.ParentContent.Transform.GetChild(i))
            .Where(cell => !cell.GameObject.IsDestroyed)
            .Select(cell => (Text(cell, 0), Text(cell, 1), Text(cell, 2), Kick: cell.GetChild(3).GameObject.ActiveSelf, Mute: cell.GetChild(4).GameObject.ActiveSelf))
            .ToList());
        // 120 ranks over 40, and Ann's missing score shows as 0 in last place.
        Assert.Equal([("1", "Bob", "120", true, true), ("2", "Cid", "40", true, true), ("3", "Ann", "0", false, false)], rows);
    }

    private static string Text(Engine.Transform cell, int child) => cell.GetChild(child).GameObject.GetComponent<Text>()!.Content;
}
