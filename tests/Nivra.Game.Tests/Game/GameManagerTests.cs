/*
 * Drives the game manager through spawning, camera switching, painting, leaving for the menu and
 * the microphone button, with one or two headless clients in a room over loopback services. A test
 * starts its services first, then its clients, joins a room and only then spawns, because the
 * spawn coroutine places nothing for a client that is out of the room. World state is mostly
 * touched through the client's In, and network results are awaited with UntilAsync, which is
 * handed the clients taking part. The coin tests sign in to the backend as well, since they
 * compare balances there.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Multiplayer;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Game;

/// <summary>The game manager in "MapScene" on headless clients over the real backend and room server.</summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// The free place is searched along x in steps of 10: the cars at +1 and +11 block the spawn
    /// point and +10, so the car lands at +20 and the character 2 further on, at +22. The second
    /// car is also 1.5 off in z, so a neighbour need not be exactly in line to block.
    /// </summary>
    [Fact]
    public async Task SpawnAll_AfterTwoSeconds_PlacesTheCarPastTwoParkedCarsAndTheCharacterBesideIt()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        await NetClients.InRoomAsync("Spawn1", ann, bob);
        var manager = ann.Manager();
        var spawn = ann.In(() => manager.Spwon!.Transform.Position);
        ann.Park(spawn + new Vector3(1, 0, 0));
        ann.Park(spawn + new Vector3(11, 0, 1.5f));
        // Read before the coroutine starts, so that the difference below covers the whole wait.
        long started = ann.Host.FramesRun;

        ann.In(() => manager.StartCoroutine(manager.SpawnAll()));
        await NetClients.UntilAsync("the spawn", () => manager.carPlayer is not null, ann, bob);

        // Time is counted in simulated frames, not on the wall clock, so a slow machine does not
        // stretch it. The spawn may come up to two frames after the 2 s mark, but never before it.
        float waited = (ann.Host.FramesRun - started) * ann.Host.FrameTime;
        Assert.InRange(waited, 2f, 2f + 2 * ann.Host.FrameTime);
        Assert.Equal(spawn + new Vector3(20, 0, 0), manager.carPlayer!.Transform.Position);
        Assert.Equal(spawn + new Vector3(22, 0, 0), manager.player!.Transform.Position);
        Assert.Equal(180f, manager.carPlayer.Transform.EulerAngles.Y, 2);
        int carView = manager.carPlayer.GetComponent<NetworkView>()!.ViewId;
        int characterView = manager.player.GetComponent<NetworkView>()!.ViewId;
        // A view id names the same object on both clients, so Bob can be asked for the ids read
        // from Ann's copies.
        await NetClients.UntilAsync("Bob sees both", () => bob.View(carView) is not null && bob.View(characterView) is not null, ann, bob);

        // The player starts on foot: the car is already the active vehicle, yet its engine is off,
        // it takes no input, and the camera follows the character.
        ann.In(() =>
        {
            var car = manager.carPlayer.GetComponent<Vehicles.CarController>()!;
            Assert.Same(car, VehicleKit.ActivePlayerVehicle);
            Assert.False(car.CanControl);
            Assert.False(car.EngineRunning);
            Assert.True(manager.GameUI!.GameObject.ActiveSelf);
            Assert.True(manager.MainGameUI!.ActiveSelf);
            Assert.Same(manager.player.Transform, manager.PlayerCamera!.GetComponent<ThirdPersonCamera>()!.Target);
        });
    }

    /// <summary>
    /// The room is left 1 s into the 2 s wait, and another 1.5 s then run. That makes 2.5 s in all,
    /// so the wait is over when the nulls are checked and they cannot pass merely because the spawn
    /// was still pending.
    /// </summary>
    [Fact]
    public async Task SpawnAll_RoomLeftDuringTheWait_SpawnsNothing()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        await NetClients.InRoomAsync("Spawn2", ann);
        var manager = ann.Manager();

        ann.In(() => manager.StartCoroutine(manager.SpawnAll()));
        ann.Host.RunFor(1f);
        ann.In(() => ann.Bridge.LeaveRoom());
        await NetClients.RunForAsync(1.5, ann);

        Assert.Null(manager.player);
        Assert.Null(manager.carPlayer);
        Assert.False(manager.GameUI!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Takes the views in the order passenger, driver, passenger, walking. The car's HUD and the
    /// control of the car belong to the driver's seat alone, while both seats use the chase camera.
    /// </summary>
    [Fact]
    public async Task Cameras_DriverGetsTheChaseCameraAndControls_PassengerOnlyWatchesWithTheWayOut_WalkingSwitchesBack()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        await NetClients.InRoomAsync("Cameras", ann);
        var manager = await SpawnedAsync(ann);
        var walking = ann.In(() => manager.PlayerCamera!.GetComponent<ThirdPersonCamera>()!);
        var chase = ann.In(() => manager.CarRCCCamera!.GetComponent<ChaseCamera>()!);
        var car = ann.In(() => manager.carPlayer!.GetComponent<Vehicles.CarController>()!);

        ann.In(() => manager.EnableCarCamera(manager.carPlayer!, isCarSeat1: false));
        Assert.True(chase.Enabled);
        Assert.Same(car, chase.TargetCar);
        Assert.False(walking.Enabled);
        Assert.False(manager.CarController!.ActiveSelf);
        Assert.False(car.CanControl);
        // ActiveInHierarchy also needs active parents. The driving HUD was just found inactive, so
        // the hint must not be placed beneath it or a passenger would never see it.
        Assert.True(manager.PassengerHint!.ActiveInHierarchy);

        ann.In(() => manager.EnableCarCamera(manager.carPlayer!, isCarSeat1: true));
        Assert.True(manager.CarController.ActiveSelf);
        Assert.False(manager.PlayerController!.ActiveSelf);
        Assert.False(manager.PassengerHint.ActiveSelf);
        Assert.True(car.CanControl);
        Assert.True(car.EngineRunning);
        Assert.Equal(9f, chase.Distance);
        Assert.Equal(1f, chase.Height);
        Assert.True(manager.CarRCCCamera!.GetComponent<Engine.Rendering.Camera>()!.Enabled);
        Assert.False(manager.PlayerCamera!.GetComponent<Engine.Rendering.Camera>()!.Enabled);

        // Back to the passenger seat first, so the hint is on again. Straight from the driver's
        // seat it would already be hidden, and the check after the switch to walking would prove
        // nothing.
        ann.In(() => manager.EnableCarCamera(manager.carPlayer!, isCarSeat1: false));
        ann.In(() => manager.EnablePlayerCamera());
        Assert.False(manager.PassengerHint.ActiveSelf);
        Assert.False(chase.Enabled);
        Assert.True(walking.Enabled);
        Assert.Equal(4f, walking.DesiredDistance);
        Assert.True(manager.PlayerCamera.GetComponent<Engine.Rendering.Camera>()!.Enabled);
    }

    [Fact]
    public async Task SetCarColor_ReachesTheOtherClientAsTheFiveKeysWithTheirExactTypes()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        await NetClients.InRoomAsync("Paint", ann, bob);
        var manager = await SpawnedAsync(ann, bob);

        // Two paints in a row: the wait below matches the second one's text, so the first arriving
        // alone does not end it.
        ann.In(() => manager.SetCarColor(new Color(0, 0, 0, 0)));
        ann.In(() => manager.SetCarColor(new Color(0.25f, 0.5f, 1f, 1f)));
        var annSeenByBob = bob.In(() => bob.Bridge.FindPlayer(ann.Actor)!);
        await NetClients.UntilAsync("Bob reads the paint", () => annSeenByBob.CustomProperties["carColor"] is "0.25,0.5,1,1", ann, bob);

        var table = annSeenByBob.CustomProperties;
        // IsType wants the exact runtime type: a float that arrived as a double, or an int as a
        // long, would fail even with an equal value.
        Assert.Equal("0.25,0.5,1,1", Assert.IsType<string>(table["carColor"]));
        Assert.IsType<float>(table["fullTank"]);
        Assert.Equal(-1, Assert.IsType<int>(table["WheelType"]));
        Assert.IsType<float>(table["FrontSuspensionsDistances"]);
        Assert.IsType<float>(table["RearSuspensionsDistances"]);
        ann.In(() =>
        {
            // Finds the painted body by child position, so reordering the car's children breaks
            // this lookup. It checks Ann's own car, where the colour must be on the first material
            // too, not just in the properties.
            var body = manager.carPlayer!.Transform.GetChild(0).GetChild(0);
            var paint = body.GetChild(0).GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Materials[0];
            Assert.Equal(new Color(0.25f, 0.5f, 1f, 1f), paint.GetColor(Engine.Rendering.Material.BaseColorProperty));
        });
    }

    [Fact]
    public async Task ExitToMainMenu_NoStoredCoins_LeavesTheRoomTearsTheWorldDownAndShowsTheMenuAtOnce()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        await NetClients.InRoomAsync("Exit1", ann, bob);
        var manager = await SpawnedAsync(ann, bob);
        int carView = ann.In(() => manager.carPlayer!.GetComponent<NetworkView>()!.ViewId);
        // Bob must have seen the car first, or its absence at the end would hold from the start.
        await NetClients.UntilAsync("Bob sees the car", () => bob.View(carView) is not null, ann, bob);

        ann.In(() => manager.ExitToMainMenu());

        // No frame is stepped between the exit and these checks, so the menu must appear within
        // the call itself. Leaving the room takes network traffic and is awaited last.
        Assert.True(manager.MainMenuScreen!.ActiveSelf);
        Assert.True(manager.MainMenuScreen.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(manager.GameUI!.GameObject.ActiveSelf);
        Assert.True(manager.PlayerController!.ActiveSelf);
        Assert.False(manager.CarController!.ActiveSelf);
        Assert.Equal(manager.cameraStartPos, manager.PlayerCamera!.Transform.Position);
        await NetClients.UntilAsync("Ann is out and her car gone for Bob", () => !ann.Bridge.InRoom && bob.View(carView) is null, ann, bob);
    }

    [Fact]
    public async Task ExitToMainMenu_WithStoredCoins_ShowsTheMenuOnlyOnceTheBackendHasCreditedThem()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        var manager = await SignedInWithSevenStoredCoinsAsync(ann, "Exit2");
        // Taken before the exit, as the account may already hold a balance; only the difference of
        // 7 counts.
        int before = await BalanceAsync(ann);

        ann.In(() => manager.ExitToMainMenu());
        Assert.False(manager.MainMenuScreen!.ActiveSelf);
        await NetClients.UntilAsync("the menu", () => manager.MainMenuScreen.ActiveSelf, ann);

        Assert.Equal(before + 7, await BalanceAsync(ann));
        // The key must be gone, not just zero, once the coins are credited.
        Assert.False(ann.In(() => Settings.HasKey(PlayFab.PlayFabManager.DriftMoneyKey)));
    }

    [Fact]
    public async Task ExitToMainMenu_BackendGone_OffersARetryAndKeepsTheCoins_MainMenuStillReachable()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        var manager = await SignedInWithSevenStoredCoinsAsync(ann, "Exit3");
        // Stopped only after sign-in and spawn, which need it, so the exit is the first step to
        // meet the failure.
        await services.Backend.DisposeAsync();

        ann.In(() => manager.ExitToMainMenu());
        await NetClients.UntilAsync("the retry offer", () => manager.ExitRetryPanel!.ActiveSelf, ann);
        Assert.False(manager.MainMenuScreen!.ActiveSelf);
        // The loading manager's second child must be hidden again, or it would stay up along with
        // the retry offer.
        Assert.False(ann.In(() => LoadingManager.Instance!.Transform.GetChild(1).GameObject.ActiveSelf));

        ann.In(() => manager.ExitAnywayButton!.OnClick.Invoke());
        Assert.True(manager.MainMenuScreen.ActiveSelf);
        Assert.False(manager.ExitRetryPanel!.ActiveSelf);
        // Leaving anyway keeps the 7 uncredited coins in the settings.
        Assert.Equal(7, ann.In(() => Settings.GetInt(PlayFab.PlayFabManager.DriftMoneyKey)));
    }

    [Fact]
    public async Task MicButton_TogglesTheCharactersRecorder_AndWithoutAMicrophoneStaysOff()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        await NetClients.InRoomAsync("Mic", ann);
        var manager = await SpawnedAsync(ann);
        // The networked character carries its voice view; without it the button would find no recorder.
        var voice = ann.In(() => manager.player!.GetComponent<global::Nivra.Multiplayer.Voice.VoiceView>());
        Assert.NotNull(voice);
        var recorder = voice.RecorderInUse;

        // With no microphone the press must leave the recorder off and say why in its status. The
        // later presses go through the button's own click event, which also proves that it is
        // wired to the toggle.
        ann.In(() => manager.MicButtonEvent());
        Assert.False(recorder.IsRecording);
        Assert.Equal(global::Nivra.Multiplayer.Voice.VoiceRecorder.NoMicrophone, recorder.Status);

        var microphone = new StandInMicrophone();
        ann.In(() => recorder.UseMicrophone(microphone));
        ann.In(() => manager.MicButton!.OnClick.Invoke());
        Assert.True(recorder.IsRecording);
        ann.In(() => manager.MicButton!.OnClick.Invoke());
        Assert.False(recorder.IsRecording);
    }

    // This machine has no input device; the toggle needs only the recording flag.
    private sealed class StandInMicrophone : Platform.IMicrophone
    {
        /// <summary>
        /// Subscribers are accepted and dropped: no audio frame is ever raised.
        /// </summary>
        public event Action<short[]>? FrameCaptured { add { } remove { } }

        public bool IsRecording { get; private set; }

        public void StartRecording() => IsRecording = true;

        public void StopRecording() => IsRecording = false;

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Signs in under a fresh random device id, so no earlier run's account or balance is reused,
    /// then joins, spawns and stores 7 coins.
    /// </summary>
    private static async Task<GameManager> SignedInWithSevenStoredCoinsAsync(NetClient client, string room)
    {
        await client.Services.Backend.LoginWithDeviceAsync(Guid.NewGuid().ToString("N"));
        await NetClients.InRoomAsync(room, client);
        var manager = await SpawnedAsync(client);
        client.In(() => Settings.SetInt(PlayFab.PlayFabManager.DriftMoneyKey, 7));
        return manager;
    }

    /// <summary>
    /// Needs a signed-in client, because the player id is taken as present. The balance is
    /// requested explicitly and read from the backend, not from the client's settings.
    /// </summary>
    private static async Task<int> BalanceAsync(NetClient client)
    {
        var backend = client.Services.Backend;
        var info = await backend.GetPlayerInfoAsync(backend.PlayerId!, new Backend.Client.Contracts.InfoRequest { Currency = true });
        return info.VirtualCurrency![PlayFab.PlayFabManager.CurrencyCode];
    }

    /// <summary>
    /// The client must already be in a room, or the wait cannot succeed. A set carPlayer is the
    /// signal that the spawn is done, and callers then use the character too; the others are passed
    /// so that they take part in the wait.
    /// </summary>
    private static async Task<GameManager> SpawnedAsync(NetClient client, params NetClient[] others)
    {
        var manager = client.Manager();
        client.In(() => manager.StartCoroutine(manager.SpawnAll()));
        await NetClients.UntilAsync("the spawn", () => manager.carPlayer is not null, [client, .. others]);
        return manager;
    }
}
