/*
 * Takes room servers or the backend away from running clients and checks what the player sees and
 * keeps. Each test brings its players into the world, notes what must survive, stops a service,
 * and waits for the client's own reaction before it starts the service again or lets a fallback
 * take over. The helpers at the end read that reaction: the status banner, the lost connection
 * dialog and the drift coins still stored on the client.
 */
using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.Network;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra.EndToEnd.Tests;

/// <summary>Whole game clients while a service they play on goes away and comes back.</summary>
public sealed class ServiceLossTests
{
    [Fact]
    public async Task ARoomServerRestartedUnderTwoPlayers_BothReconnectByThemselves_IntoTheirRoomWithTheirCars()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        using var bora = new GameClient(services, "Bora");
        await Play.IntoOneRoomAsync(ayla, bora);
        // Room and money are noted before the loss, to be compared after the reconnect.
        string room = ayla.Bridge.CurrentRoom!.Name;
        int coins = ayla.In(() => PlayFabManager.Instance!.PlayerMoney);

        await services.StopRoomsAsync();
        // The server returns only once both clients have noticed the loss; a quicker restart might
        // not exercise the reconnect they show here.
        await Clients.UntilAsync("both say they reconnect", () => Banner(ayla).StartsWith("Reconnecting") && Banner(bora).StartsWith("Reconnecting"), ayla, bora);
        await services.StartRoomsAgainAsync();

        // Exactly one own car each: an old car left standing beside a new one would count as two
        // and keep this waiting.
        await Clients.UntilAsync("both drive again", () => Play.OwnCars(ayla) == 1 && Play.OwnCars(bora) == 1, ayla, bora);
        Assert.Equal(room, ayla.Bridge.CurrentRoom!.Name);
        Assert.Equal(room, bora.Bridge.CurrentRoom!.Name);
        Assert.False(ShowsLostConnection(ayla) || ShowsLostConnection(bora));
        Assert.Equal(coins, ayla.In(() => PlayFabManager.Instance!.PlayerMoney));
        // One loss and one recovery: a connection that dropped again on the way back would raise
        // these counts.
        Assert.Equal((1, 1), ayla.In(() => (ConnectToPhoton.Instance!.Disconnects, ConnectToPhoton.Instance.Reconnects)));
        await Clients.UntilAsync("each sees the other's car and character again",
            () => Play.Remote<CarController>(ayla).Length == 1 && Play.Remote<CarController>(bora).Length == 1
                && Play.Remote<Engine.Characters.ThirdPersonCharacter>(ayla).Length == 1
                && Play.Remote<Engine.Characters.ThirdPersonCharacter>(bora).Length == 1, ayla, bora);
    }

    [Fact]
    public async Task ARoomNodeKilledUnderItsPlayers_TheyMoveToTheNextAddress_IntoARoomOfTheSameName()
    {
        await using var services = await EmbeddedServices.StartAsync();
        // Port 0 lets the system pick free ports; the real ones are read back from the server for
        // the address below.
        await using var other = await Realtime.Server.RoomServer.StartAsync(new Realtime.Server.RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        // The embedded server stays the first address and the second server becomes its fallback.
        // Both clients get the same list, so they can meet again on the same node.
        var nodes = services.RoomAddress with { Fallbacks = [new Platform.RoomServerAddress("127.0.0.1", other.TcpPort, other.UdpPort)] };
        using var ayla = new GameClient(services, "Ayla", nodes);
        using var bora = new GameClient(services, "Bora", nodes);
        await Play.IntoOneRoomAsync(ayla, bora);
        string room = ayla.Bridge.CurrentRoom!.Name;

        await services.StopRoomsAsync();
        await Clients.UntilAsync("both drive again on the other node", () => Play.OwnCars(ayla) == 1 && Play.OwnCars(bora) == 1, ayla, bora);

        Assert.Equal(room, ayla.Bridge.CurrentRoom!.Name);
        Assert.Equal(room, bora.Bridge.CurrentRoom!.Name);
        // Equal names alone would not show that they are together; two players in the room does.
        Assert.Equal(2, ayla.Bridge.CurrentRoom!.PlayerCount);
        Assert.False(ShowsLostConnection(ayla) || ShowsLostConnection(bora));
    }

    [Fact]
    public async Task ARoomServerThatStaysAway_EndsInTheReconnectDialog_WhoseYesGetsThePlayerBack()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        await Play.IntoOneRoomAsync(ayla);

        await services.StopRoomsAsync();
        // The longer limit covers the client's own attempts, which must run out before the dialog
        // opens.
        await Clients.UntilAsync("the reconnect gives up", () => ShowsLostConnection(ayla), TimeSpan.FromSeconds(120), ayla);
        Assert.Equal("", Banner(ayla));
        Assert.Equal(1, ayla.In(() => ConnectToPhoton.Instance!.ReconnectsFailed));
        // The server is back before Yes is pressed, so the way through the main menu finds it
        // running.
        await services.StartRoomsAgainAsync();

        ayla.In(() => DialogManager.Instance!.ConfirmButton.OnClick.Invoke());
        await Clients.UntilAsync("Ayla is back at the main menu", () => Play.CanPlay(ayla), ayla);
        // The bot was taken out after the first spawn, so the test presses the play button itself.
        ayla.In(() => GameObject.FindObjectOfType<Nivra.Main.MainMenu>()!.RendomServerBtn.OnClick.Invoke());
        await Clients.UntilAsync("Ayla drives again", () => Play.OwnCars(ayla) == 1, ayla);
    }

    // Stopped for as long as the exit takes: a stopped backend refuses at once, so nothing here
    // depends on how long it stays away.
    [Fact]
    public async Task TheBackendStoppedBeforeABotLeaves_TheExitEndsInAMessage_AndTheCoinsReachTheBalanceOnceItIsBack()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        var bot = ayla.StartBot(seconds: 60);
        await Clients.UntilAsync("drift coins are earned", () => StoredCoins(ayla) > 0, TimeSpan.FromSeconds(90), ayla);
        // The money shown includes coins not yet banked, so taking those off leaves the banked
        // balance: 130 shown with 30 stored gives 100.
        int balanceBefore = ayla.In(() => PlayFabManager.Instance!.PlayerMoney) - StoredCoins(ayla);

        await services.StopBackendAsync();
        await Clients.UntilAsync("the bot has left", () => bot.IsDone, TimeSpan.FromSeconds(90), ayla);
        var manager = ayla.In(() => GameManager.Instance!);
        Assert.True(ayla.In(() => manager.ExitRetryPanel!.ActiveSelf), bot.Report.ToJsonLine());
        Assert.Contains("could not be saved yet", ayla.In(() => manager.ExitRetryMessage!.Content));
        // Read again after the exit, because the bot may have earned more since the balance was
        // worked out. If 45 are kept on a balance of 100, the retry must end at 145.
        int kept = StoredCoins(ayla);
        Assert.True(kept > 0);

        await services.StartBackendAgainAsync();
        ayla.In(() => manager.ExitRetryButton!.OnClick.Invoke());
        // The menu alone is not enough: the coins and the money are settled only when the sync has
        // ended too.
        await Clients.UntilAsync("the main menu after the retry", () => ayla.In(() => manager.MainMenuScreen!.ActiveSelf && !manager.ExitRetryPanel!.ActiveSelf && !PlayFabManager.Instance!.IsSyncingDriftMoney), ayla);
        Assert.Equal(0, StoredCoins(ayla));
        int banked = ayla.In(() => PlayFabManager.Instance!.PlayerMoney);
        Assert.Equal(balanceBefore + kept, banked);
        // Asks the backend itself, so a sum that is right only on the client does not pass.
        Assert.Equal(banked, await Play.BalanceOnBackendAsync(ayla));
    }

    /// <summary>
    /// The dialog must be open for this very action; another open dialog, or none, gives false.
    /// </summary>
    private static bool ShowsLostConnection(GameClient client) => client.In(() =>
        DialogManager.Instance is { IsOpen: true, currentRequstedAction: DialogManager.RequstedAction.OnDisconnectedPhoton });

    private static string Banner(GameClient client) => client.In(() => ServiceStatusBanner.Instance?.Shown ?? "");

    private static int StoredCoins(GameClient client) => client.In(() => Settings.GetInt(PlayFabManager.DriftMoneyKey, 0));
}
