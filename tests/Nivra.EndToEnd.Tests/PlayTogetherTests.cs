/*
 * Plays the game with whole clients against services embedded in the test. Each test starts the
 * services, creates its clients and hands play to bots, then alternates between waiting for a
 * condition and acting or asserting on what a client's world shows. Worlds are read and changed
 * through `In`, while `Clients.UntilAsync` and `RunInRealTimeAsync` are given the clients that
 * must keep running meanwhile. A client left out of such a call could not be relied on to answer
 * the others.
 */
using System.Numerics;
using Nivra.Bots;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Multiplayer;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.EndToEnd.Tests;

/// <summary>Whole game clients playing together on the embedded services.</summary>
public sealed class PlayTogetherTests
{
    [Fact]
    public async Task TwoBotsInOneRoom_ChatBothWays_AndALateThirdClientSeesBothCarsAndCharactersWhereTheyAre()
    {
        // Declared first so that it is disposed last: the clients below go away while their
        // services still run.
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        using var bora = new GameClient(services, "Bora");
        using var late = new GameClient(services, "Late");

        ayla.StartBot(seconds: 90);
        await Clients.UntilAsync("Ayla has spawned", () => Play.Spawned(ayla), ayla, bora, late);
        // Bora's bot starts only once Ayla is in a room, so there is one for him to join. Unlike
        // in `Play.IntoOneRoomAsync`, the bots stay in and keep driving.
        bora.StartBot(seconds: 90);
        await Clients.UntilAsync("Bora has spawned", () => Play.Spawned(bora), ayla, bora, late);
        string room = ayla.Bridge.CurrentRoom!.Name;
        Assert.Equal(room, bora.Bridge.CurrentRoom!.Name);
        await Clients.UntilAsync("both drive", () => Driving(ayla) && Driving(bora), ayla, bora, late);
        // Ayla's own line went out before Bora came in: she answers his.
        await Clients.UntilAsync("Ayla reads Bora's line", () => ChatShows(ayla, "Bora here"), ayla, bora, late);
        ayla.In(() =>
        {
            var chat = GameManager.Instance!.chatManager!;
            chat.inputField.Text = "welcome Bora";
            chat.SendButton.OnClick.Invoke();
        });
        await Clients.UntilAsync("Bora reads Ayla's answer", () => ChatShows(bora, "welcome Bora"), ayla, bora, late);

        // This client has no bot, so the test takes its steps itself: the world must exist, then
        // the connection must reach the master server, and only then can a room be joined. Joining
        // by name leaves no choice of room.
        await Clients.UntilAsync("the late client's world", () => late.In(() => GameManager.Instance) is not null, ayla, bora, late);
        late.In(() => late.Bridge.Connect(TransportKind.Tcp));
        await Clients.UntilAsync("the late client reaches the server", () => late.Bridge.State == ClientState.ConnectedToMaster, ayla, bora, late);
        late.In(() => late.Bridge.JoinRoom(room));
        // `Play.Remote` leaves out what the client itself owns, so two of each means Ayla's and
        // Bora's and nothing left over.
        await Clients.UntilAsync("the late client sees two cars and two characters",
            () => Play.Remote<CarController>(late).Length == 2 && Play.Remote<ThirdPersonCharacter>(late).Length == 2, ayla, bora, late);
        await Clients.RunInRealTimeAsync(TimeSpan.FromSeconds(2), ayla, bora, late);

        foreach (var owner in new[] { ayla, bora })
        {
            // The owner's own position is the truth; the view id names the same object on the late
            // client.
            var (car, character) = owner.In(() => (GameManager.Instance!.carPlayer!, GameManager.Instance.player!));
            AssertSeenNear(late, car.GetComponent<NetworkView>()!.ViewId, owner.In(() => car.Transform.Position));
            AssertSeenNear(late, character.GetComponent<NetworkView>()!.ViewId, owner.In(() => character.Transform.Position));
        }
    }

    [Fact]
    public async Task ABotsDrift_EarnsCoinsThatReachItsBackendBalanceWhenItLeaves()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");

        // Long enough to reach the ring road, where the bot drifts.
        var bot = ayla.StartBot(seconds: 60);
        await Clients.UntilAsync("the bot has left", () => bot.IsDone, TimeSpan.FromSeconds(150), ayla);

        var report = bot.Report;
        Assert.Empty(report.Errors);
        Assert.True(report.DriftPoints > 0, report.ToJsonLine());
        Assert.True(report.CoinsBanked > 0, report.ToJsonLine());
        Assert.Equal(report.CoinsEarned, report.CoinsBanked);
        // The key holds coins still waiting to be banked, so its absence shows that none would be
        // banked a second time.
        Assert.False(ayla.In(() => Engine.Settings.HasKey(PlayFab.PlayFabManager.DriftMoneyKey)));
    }

    [Fact]
    public async Task ABotLowOnFuel_DrivesToTheNearestPumps_AndBuysAFullTank()
    {
        // A high credit allowance, so that the backend accepts the 500 coins banked below in one
        // go.
        await using var services = await EmbeddedServices.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var ayla = new GameClient(services, "Ayla");
        var bot = ayla.StartBot(seconds: 150);
        await Clients.UntilAsync("Ayla is at the wheel", () => ayla.In(() => VehicleKit.ActivePlayerVehicle) is not null, ayla);
        var profile = ayla.In(() => PlayFab.PlayFabManager.Instance!);
        await Play.BankCoinsAsync(ayla, 500, ayla);
        // Lowered only after the coins are banked, so the bot can pay by the time it reaches the
        // pumps.
        ayla.In(() => VehicleKit.ActivePlayerVehicle!.fuelTank = BotPlayer.LowFuel - 3f);

        // Sampled between frames while it happens: once the bot's refuel step is over it may go on to
        // leave (destroying its car) or to drift (changing its coins) within the same frame.
        int beforeFill = 0, afterFill = 0;
        // The condition also records. Each look at a tank that is not yet full overwrites
        // `beforeFill`, so the last one before the fill stays; the first look at a full tank sets
        // `afterFill`. With 540 before, 440 must follow. A bot error ends the wait early, and the
        // assertion on errors then reports it instead of a timeout.
        await Clients.UntilAsync("the tank is full", () => bot.Report.Errors.Count > 0 || ayla.In(() =>
        {
            if (VehicleKit.ActivePlayerVehicle is not { } car)
                return false;
            if (car.fuelTank < GasStation.FullEnough)
            {
                beforeFill = profile.PlayerMoney;
                return false;
            }
            afterFill = profile.PlayerMoney;
            return true;
        }), TimeSpan.FromSeconds(150), ayla);
        await Clients.UntilAsync("the bot has refuelled", () => bot.Report.Refuels == 1 || bot.Report.Errors.Count > 0, ayla);
        Assert.Empty(bot.Report.Errors);
        Assert.Equal(beforeFill - 100, afterFill);

        // And back to its laps: away from the pumps and up to speed again.
        await Clients.UntilAsync("the bot drives on from the pumps", () => ayla.In(() => VehicleKit.ActivePlayerVehicle?.Speed > 50f), TimeSpan.FromSeconds(40), ayla);
        Assert.Empty(bot.Report.Errors);
    }

    /// <summary>
    /// Inactive texts count too, so a line is found even while the chat is hidden. A missing
    /// manager or chat gives null, which `== true` turns into false.
    /// </summary>
    private static bool ChatShows(GameClient client, string words) => client.In(() =>
        GameManager.Instance?.chatManager?.ChatContent.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true)
            .Any(text => text.Content.Contains(words, StringComparison.Ordinal)) == true);

    private static bool Driving(GameClient client) =>
        client.In(() => VehicleKit.ActivePlayerVehicle is { Speed: > 20f });

    // Streamed poses arrive a little behind: a car at speed may be a few metres back.
    private static void AssertSeenNear(GameClient viewer, int viewId, Vector3 truth)
    {
        // The view must already exist on the viewer, so callers first wait until it is there.
        var seen = viewer.In(() => viewer.Bridge.FindView(viewId)!.Transform.Position);
        Assert.True(Vector3.Distance(seen, truth) < 8f, $"view {viewId} seen at {seen}, really at {truth}");
    }
}
