/*
 * Checks who is offered the kick button and what a paid kick does from click to result. The first
 * test only varies the remote setting; the second signs three players in, funds one, lets her kick
 * another through the list and the dialog, and follows the effects on all three clients.
 * SignInAsync must run before the room is joined, because the room server there demands a token,
 * and FundAsync before the kick, because it costs coins. Rows and Notice read the player list and
 * the chat from the object tree.
 */
using Nivra.Backend.Client;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;
using Nivra.Multiplayer;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>Kicks between game clients signed in to the real backend, on a room server that checks room tokens and receipts.</summary>
public sealed class KickTests
{
    /// <summary>
    /// With null no default is set at all, which must hide the buttons just as "false" does.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData(null, false)]
    [InlineData("true", true)]
    public async Task KickButtons_ShowForTheOthers_OnlyWhenTheRemoteConfigurationSaysTrue(string? isCanKick, bool shown)
    {
        await using var services = await LoopbackServices.StartAsync();
        // The setting is applied through beforeWorld, so it is already in place when the world and
        // its player list are built.
        using var ann = WorldClient.Start(services, "Ann", beforeWorld: c => c.In(() =>
        {
            if (isCanKick is not null)
                c.Services.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object> { [PlayersList.KickKey] = isCanKick });
        }));
        using var bob = WorldClient.Start(services, "Bob");
        using var cid = WorldClient.Start(services, "Cid");
        await NetClients.InRoomAsync("Kickers", ann, bob, cid);

        var list = ann.In(() => ann.Manager().playersList!);
        // The rows are read only after the window has been shown.
        ann.In(list.ShowPlayersListWindow);
        var kickButtons = ann.In(() => Rows(list).ToDictionary(r => r.Name, r => r.KickShown));
        // Ann's own row shows no button even when kicking is enabled, since nobody kicks himself.
        Assert.Equal(new Dictionary<string, bool> { ["Ann"] = false, ["Bob"] = shown, ["Cid"] = shown }, kickButtons);
    }

    [Fact]
    public async Task APaidKick_SendsTheKickedPlayerToTheMainMenu_NamingTheKicker_AndEveryoneSeesTheRedNotice()
    {
        // At a million coins a second, the 20000 coins needed below are earned in 0.02 seconds.
        await using var services = await LoopbackServices.StartAsync(checkPlayers: true, creditCoinsPerSecond: 1_000_000);
        var clients = new[] { "Anna", "Boris", "Cyrus" }.Select(name => WorldClient.Start(services, name, beforeWorld: c => c.In(() =>
            c.Services.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object> { [PlayersList.KickKey] = "true" })))).ToArray();
        // The clients live in an array rather than in using declarations, so the finally block
        // disposes them even when an assertion fails.
        try
        {
            var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
            foreach (var client in clients)
                await SignInAsync(client);
            await NetClients.InRoomAsync("Kickers", clients);
            await FundAsync(ann, 20000);

            // A player's own "KickPlayer" call goes nowhere: the server refuses it.
            cid.In(() => cid.Manager().gameManagerPhotonView!.RPC(nameof(PlayersList.KickPlayer), cid.Bridge.FindPlayer(bob.Actor)!, "Cyrus"));
            // A refused call leaves nothing to wait for; the half second gives a wrongly relayed
            // one time to remove Boris.
            await NetClients.RunForAsync(0.5, clients);
            Assert.True(bob.Bridge.InRoom);

            var list = ann.In(() => ann.Manager().playersList!);
            ann.In(list.ShowPlayersListWindow);
            var bobRow = ann.In(() => Rows(list).Single(r => r.Name == "Boris"));
            // The click only opens the dialog. The kick itself starts with the confirm button
            // further down.
            ann.In(bobRow.Kick.OnClick.Invoke);
            var dialog = ann.In(() => DialogManager.Instance!);
            Assert.True(ann.In(() => dialog.IsOpen));
            Assert.Equal("Kick Player", ann.In(() => dialog.TitleText.Content));
            ann.In(dialog.ConfirmButton.OnClick.Invoke);

            await NetClients.UntilAsync("Boris is back at the main menu", () => !bob.Bridge.InRoom && bob.In(() => bob.Manager().MainMenuScreen!.ActiveSelf), clients);
            Assert.Equal("Anna kicked you from room", bob.In(() => PopupNotificationManager.Instance!.Message.Content));
            await NetClients.UntilAsync("the notice reaches the room", () => new[] { ann, cid }.All(c => Notice(c) is not null), clients);
            Assert.All(new[] { ann, cid }, c => Assert.Equal(ChatManager.KickColor, Notice(c)!.Color));
            // Cyrus counts himself and Anna.
            Assert.Equal(2, cid.Bridge.PlayerList.Count);
            // The kick costs 15000 of the 20000 coins.
            Assert.Equal(5000, ann.In(() => PlayFab.PlayFabManager.Instance!.PlayerMoney));
        }
        finally
        {
            foreach (var client in clients)
                client.Dispose();
        }
    }

    // The backend credits what play could have earned since sign-in; at this test's rate that is a few milliseconds.
    private static async Task FundAsync(NetClient client, int coins)
    {
        // Only the credit limit error is retried, with 100 ms between tries. After 50 retries,
        // about five seconds, the filter no longer matches and the exception fails the test; other
        // errors do so at once.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                await client.Services.Backend.AddVirtualCurrencyAsync("GO", coins, "kick-test-funds");
                break;
            }
            catch (BackendException e) when (e.Code == BackendErrorCodes.CreditLimitExceeded && attempt < 50)
            {
                await Task.Delay(100);
            }
        }
        // The credit went straight to the backend, so the client's own balance is set to the same
        // sum here.
        client.In(() => PlayFab.PlayFabManager.Instance!.PlayerMoney = coins);
    }

    // Signs in as a new guest under the client's nickname and takes a room token for the connection.
    private static async Task SignInAsync(NetClient client)
    {
        var backend = client.Services.Backend;
        // A fresh identifier makes each client a separate new guest. The login comes first because
        // the calls after it act for the signed-in player.
        await backend.LoginWithDeviceAsync(Guid.NewGuid().ToString("N"));
        await backend.UpdateDisplayNameAsync(client.Bridge.NickName);
        var token = await backend.GetRoomTokenAsync();
        client.In(() => client.Bridge.RoomToken = token.Token);
    }

    /// <summary>
    /// Gives the first chat head with exactly this text, in which the kicked player comes first, or
    /// null while there is none; that lets the caller poll it until the notice arrives.
    /// </summary>
    private static Text? Notice(NetClient client) => client.In(() =>
    {
        var content = client.Manager().chatManager!.ChatContent.Transform;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i))
            .Where(cell => !cell.GameObject.IsDestroyed)
            .Select(cell => cell.GetChild(0).GameObject.GetComponent<Text>()!)
            .FirstOrDefault(text => text.Content == "Boris kicked Anna");
    });

    /// <summary>
    /// Takes the name from child 1 and the button from child 3 of each row, so a change to the
    /// row's layout has to be followed here. The button is returned even when hidden; KickShown
    /// tells whether it is active.
    /// </summary>
    private static List<(string Name, bool KickShown, Button Kick)> Rows(PlayersList list)
    {
        var content = list.ParentContent.Transform;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i))
            .Where(cell => !cell.GameObject.IsDestroyed)
            .Select(cell => (cell.GetChild(1).GameObject.GetComponent<Text>()!.Content, cell.GetChild(3).GameObject.ActiveSelf, cell.GetChild(3).GameObject.GetComponent<Button>()!))
            .ToList();
    }
}
