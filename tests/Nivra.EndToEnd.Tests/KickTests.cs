/*
 * Plays a paid kick through the real user interface of two clients in one room, then checks both
 * ends of it. The services share a room key, which lets the room server check the kick. Both
 * clients are stepped during each long wait, because the kick has to pass from one to the other.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.PlayFab;

namespace Nivra.EndToEnd.Tests;

/// <summary>A paid kick between whole game clients, on services that check room tokens and kick receipts.</summary>
public sealed class KickTests
{
    [Fact]
    public async Task APaidKickFromThePlayersList_SendsTheOtherToTheMainMenu_AndCostsTheKicker15000()
    {
        await using var services = await EmbeddedServices.StartAsync(creditCoinsPerSecond: 1_000_000, checkPlayers: true);
        using var ayla = new GameClient(services, "Ayla");
        using var bora = new GameClient(services, "Bora");
        await Play.IntoOneRoomAsync(ayla, bora);
        var profile = ayla.In(() => PlayFabManager.Instance!);
        await Play.BankCoinsAsync(ayla, 20000, ayla, bora);
        // Read after banking, so the later difference of 15000 is the price of the kick alone;
        // 20000 banked coins cover it.
        int before = ayla.In(() => profile.PlayerMoney);

        var list = ayla.In(() => GameManager.Instance!.playersList!);
        ayla.In(list.ShowPlayersListWindow);
        ayla.Step(); // the rows of the list shown before are gone at the frame's end
        ayla.In(() =>
        {
            var content = list.ParentContent.Transform;
            // Rows already destroyed are skipped, and Single fails the test if Bora is listed
            // twice or not at all. Child 1 holds the name, child 3 the kick button.
            var row = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i))
                .Single(cell => !cell.GameObject.IsDestroyed && cell.GetChild(1).GameObject.GetComponent<Text>()!.Content == "Bora");
            row.GetChild(3).GameObject.GetComponent<Button>()!.OnClick.Invoke();
            DialogManager.Instance!.ConfirmButton.OnClick.Invoke();
        });

        var manager = bora.In(() => GameManager.Instance!);
        await Clients.UntilAsync("Bora is back at the main menu", () => !bora.Bridge.InRoom && bora.In(() => manager.MainMenuScreen!.ActiveSelf), ayla, bora);
        Assert.Equal("Ayla kicked you from room", bora.In(() => PopupNotificationManager.Instance!.Message.Content));
        Assert.Equal(before - 15000, ayla.In(() => profile.PlayerMoney));
        await Clients.UntilAsync("Ayla's room without Bora", () => ayla.Bridge.PlayerList.Count == 1, ayla, bora);
    }
}
