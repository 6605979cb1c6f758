using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Player;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>
/// A scripted player of the real game, kept across scene loads: it signs in as a guest, takes its
/// name, joins a random room (or opens one), walks to its car, drives a lap of the ring road with a
/// drift, and leaves through the game manager, which banks the drift coins. Every wait has a time
/// limit; a step that fails is written to the report and the bot goes on to leave. Main thread only.
/// </summary>
public sealed class BotPlayer : Component, INetworkCallbacks
{
    private const string Channel = "bot";

    public string BotName = "Bot";

    /// <summary>Seconds of play after which the bot leaves, whatever it is doing.</summary>
    public float PlaySeconds = 120f;

    /// <summary>Called once with the report when the bot has left.</summary>
    public Action<BotReport>? Finished;

    private readonly Stopwatch _played = new();
    private bool _joinRandomFailed;
    private int _balanceBefore = -1;
    private long _framesAtStart;

    public BotReport Report { get; } = new();

    public bool IsDone { get; private set; }

    /// <summary>True once the bot is in a room, or will never be.</summary>
    public bool HasJoinedOrGivenUp => IsDone || Report.Errors.Count > 0 || Report.Room.Length > 0;

    public void OnJoinRandomFailed(short returnCode, string message) => _joinRandomFailed = true;

    // Kept from the moment it exists: the start-up scene replaces the scene it was made in.
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        Report.Name = BotName;
        _played.Start();
        StartCoroutine(Play());
    }

    protected override void Update()
    {
        if (!IsDone && _played.Elapsed.TotalSeconds > PlaySeconds + 60)
            Finish("the bot did not finish in time");
    }

    private IEnumerator Play()
    {
        _framesAtStart = Time.FrameCount;
        var steps = new Func<IEnumerator>[] { EnterWorld, SignIn, JoinRoom, Spawn, WalkToCar, DriveLap };
        foreach (var step in steps)
        {
            yield return step();
            if (Report.Errors.Count > 0 || TimeUp)
                break;
        }
        yield return Leave();
        Finish(null);
    }

    private bool TimeUp => _played.Elapsed.TotalSeconds > PlaySeconds;

    private IEnumerator EnterWorld()
    {
        yield return Until("the world scene", () => GameManager.Instance is not null && PlayFabManager.Instance is not null, 60);
    }

    // A guest on this profile's device id; a name already taken gets a number.
    private IEnumerator SignIn()
    {
        var backend = GameServices.Current.Backend;
        LoginResponse? login = null;
        string? failure = null;
        backend.Deliver(backend.LoginWithDeviceAsync(Settings.DeviceId, InfoRequest.All), (ok, result, error) =>
        {
            login = result;
            failure = ok ? null : error?.Message ?? "login failed";
        });
        yield return Until("the guest login", () => login is not null || failure is not null, 30);
        if (login is null)
        {
            Fail($"sign-in: {failure}");
            yield break;
        }
        var profile = PlayFabManager.Instance!;
        profile.info = login.Info;
        profile.PlayfabID = login.PlayerId;
        profile.GetPlayerData();
        _balanceBefore = profile.GetPlayerGold();
        profile.PlayerMoney = _balanceBefore;
        if (string.IsNullOrEmpty(profile.SelectedCar))
            profile.SelectedCar = PlayFabManager.DefaultCar;
        yield return ChooseName(backend);
    }

    private IEnumerator ChooseName(Platform.IBackendService backend)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string name = attempt == 0 ? BotName : $"{BotName}{Random.Shared.Next(10, 99)}";
            bool? taken = null;
            string? failure = null;
            backend.Deliver(backend.UpdateDisplayNameAsync(name), (ok, _, error) =>
            {
                taken = !ok && error?.Code == BackendErrorCodes.NameNotAvailable;
                failure = ok || taken == true ? null : error?.Message ?? "the name was refused";
            });
            yield return Until("the display name", () => taken is not null, 30);
            if (failure is not null)
            {
                Fail($"name: {failure}");
                yield break;
            }
            if (taken == false)
            {
                PlayFabManager.Instance!.UserName = name;
                Report.Name = name;
                yield break;
            }
        }
        Fail("name: every name tried was taken");
    }

    private IEnumerator JoinRoom()
    {
        var bridge = MultiplayerBridge.Instance!;
        bridge.NickName = Report.Name;
        bridge.Connect(TransportKind.Tcp);
        yield return Until("the room server", () => bridge.State == ClientState.ConnectedToMaster, 30);
        if (Report.Errors.Count > 0)
            yield break;
        bridge.JoinRandomRoom();
        yield return Until("a room", () => bridge.InRoom || _joinRandomFailed, 30);
        if (!bridge.InRoom && _joinRandomFailed)
        {
            bridge.CreateRoom($"{Report.Name}'s room", new RoomOptions { MaxPlayers = 6 });
            yield return Until("the new room", () => bridge.InRoom, 30);
        }
        Report.Room = bridge.CurrentRoom?.Name ?? "";
    }

    private IEnumerator Spawn()
    {
        var manager = GameManager.Instance!;
        manager.StartCoroutine(manager.SpawnAll());
        yield return Until("the spawn", () => manager.carPlayer is not null && manager.player is not null, 30);
    }

    private IEnumerator WalkToCar()
    {
        var manager = GameManager.Instance!;
        var walker = manager.player!.GetComponent<ThirdPersonCharacter>();
        var car = manager.carPlayer!;
        float limit = Time.TimeSinceStart + 20f;
        while (Distance(manager.player, car) > 3f && Time.TimeSinceStart < limit)
        {
            var to = car.Transform.Position - manager.player.Transform.Position;
            walker?.Move(Vector3.Normalize(new Vector3(to.X, 0, to.Z)));
            yield return null;
        }
        walker?.Move(Vector3.Zero);
        if (Distance(manager.player, car) > 3f)
            Fail("walk: the car was not reached");
    }

    private IEnumerator DriveLap()
    {
        var manager = GameManager.Instance!;
        manager.EnableCarCamera(manager.carPlayer!, isCarSeat1: true);
        var car = manager.carPlayer!.GetComponent<Vehicles.CarController>()!;
        car.KeyboardControl = false;
        var driver = GameObject.AddComponent<BotDriver>();
        driver.Begin(car.Transform.Position);
        while (!driver.LapDone && !TimeUp)
            yield return null;
        var drift = GameObject.FindObjectOfType<PlayerDriftManager>(includeInactive: true);
        // A drift ends three seconds after it last held; wait for its coins to be banked.
        float limit = Time.TimeSinceStart + 5f;
        while (drift is { currentDistance: > 0 } && Time.TimeSinceStart < limit)
            yield return null;
        car.Pedals.Release();
        Report.DriftPoints = PlayerProperties.ReadDrift(MultiplayerBridge.Instance?.LocalPlayer?.CustomProperties[PlayerProperties.Drift]);
        Report.CoinsEarned = Math.Max(0, (PlayFabManager.Instance?.PlayerMoney ?? 0) - _balanceBefore);
        if (!driver.LapDone)
            Log.Info(Channel, $"{Report.Name} ran out of time before the lap ended");
    }

    private IEnumerator Leave()
    {
        var manager = GameManager.Instance;
        if (manager is null)
            yield break;
        manager.ExitToMainMenu();
        yield return Until("the main menu", () => manager.MainMenuScreen is { ActiveSelf: true } || manager.ExitRetryPanel is { ActiveSelf: true }, 30);
        if (manager.ExitRetryPanel is { ActiveSelf: true })
            Fail("exit: the drift coins were not synced");
        yield return BankedBalance();
    }

    private IEnumerator BankedBalance()
    {
        var backend = GameServices.Current.Backend;
        if (!backend.IsLoggedIn || backend.PlayerId is not { } id)
            yield break;
        PlayerInfo? info = null;
        bool answered = false;
        backend.Deliver(backend.GetPlayerInfoAsync(id, new InfoRequest { Currency = true }), (_, result, _) =>
        {
            info = result;
            answered = true;
        });
        yield return Until("the balance", () => answered, 30);
        if (info?.VirtualCurrency?.TryGetValue(PlayFabManager.CurrencyCode, out int balance) == true && _balanceBefore >= 0)
            Report.CoinsBanked = balance - _balanceBefore;
    }

    private IEnumerator Until(string what, Func<bool> condition, float seconds)
    {
        float limit = Time.TimeSinceStart + seconds;
        while (!condition())
        {
            if (Time.TimeSinceStart > limit)
            {
                Fail($"timed out waiting for {what}");
                yield break;
            }
            yield return null;
        }
    }

    private void Fail(string error)
    {
        Report.Errors.Add(error);
        Log.Warning(Channel, $"{Report.Name}: {error}");
    }

    private void Finish(string? error)
    {
        if (IsDone)
            return;
        if (error is not null)
            Fail(error);
        IsDone = true;
        Report.SecondsPlayed = _played.Elapsed.TotalSeconds;
        Report.FramesPerSecond = (Time.FrameCount - _framesAtStart) / Math.Max(_played.Elapsed.TotalSeconds, 1e-3);
        Finished?.Invoke(Report);
    }

    private static float Distance(GameObject a, GameObject b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);
}
