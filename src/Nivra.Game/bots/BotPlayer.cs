using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Main;
using Nivra.Multiplayer;
using Nivra.Network;
using Nivra.PlayFab;
using Nivra.Player;
using Nivra.Realtime;
using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>
/// A scripted player of the real game, kept across scene loads: it signs in as a guest through the
/// sign-in panels, takes its name, joins a random room from the main menu, walks to its car,
/// drifts laps of the ring road until its time is up (refuelling when the tank runs low), and
/// leaves through the game manager, which banks the drift coins. Every wait has a time limit; a step that fails is written to the report and
/// the bot goes on to leave. Main thread only.
/// </summary>
public sealed class BotPlayer : Component
{
    private const string Channel = "bot";

    public string BotName = "Bot";

    /// <summary>Below this much fuel the bot breaks off its lap and drives to the nearest gas station.</summary>
    public const float LowFuel = 15f;

    /// <summary>Seconds of play after which the bot leaves, whatever it is doing.</summary>
    public float PlaySeconds = 120f;

    /// <summary>Called once with the report when the bot has left.</summary>
    public Action<BotReport>? Finished;

    private readonly Stopwatch _played = new();
    private int _balanceBefore = -1;
    private long _framesAtStart;
    private int _disconnectsSeen;

    public BotReport Report { get; } = new();

    public bool IsDone { get; private set; }

    /// <summary>True once the bot is in a room, or will never be.</summary>
    public bool HasJoinedOrGivenUp => IsDone || Report.Errors.Count > 0 || Report.Room.Length > 0;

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
        var steps = new Func<IEnumerator>[] { EnterWorld, SignIn, JoinRoom, Spawn, WalkToCar, Chat, Drive };
        for (int i = 0; i < steps.Length; i++)
        {
            yield return steps[i]();
            if (ConnectToPhoton.Instance is { } connection && connection.Disconnects > _disconnectsSeen)
            {
                // The room went away under the bot: once the game is back in it, from the spawn on again.
                _disconnectsSeen = connection.Disconnects;
                yield return Until("the reconnect", () => !connection.IsReconnecting, ConnectToPhoton.ReconnectSeconds + 10);
                if (connection.ReconnectsFailed > 0)
                    Fail("the room was lost: no connection again in time");
                i = Array.IndexOf(steps, Spawn) - 1;
            }
            if (Report.Errors.Count > 0 || TimeUp)
                break;
        }
        yield return Leave();
        Finish(null);
    }

    private bool TimeUp => _played.Elapsed.TotalSeconds > PlaySeconds;

    // The connection dropped since the bot last looked: its character and car are gone with the room.
    private bool LostTheWorld => ConnectToPhoton.Instance is { } connection && connection.Disconnects > _disconnectsSeen;

    private IEnumerator EnterWorld()
    {
        yield return Until("the world scene", () => GameManager.Instance is not null && PlayFabManager.Instance is not null, 60);
    }

    // Through the sign-in panels, as a player: "Play as guest", then the name (a taken one gets a number).
    private IEnumerator SignIn()
    {
        SignInMethod? method = null;
        yield return Until("the sign-in panel", () => (method = GameObject.FindObjectOfType<SignInMethod>()) is { GuestBtn.IsActiveAndEnabled: true }, 30);
        if (method is null || Report.Errors.Count > 0)
            yield break;
        bool connecting = false;
        ConnectToPhoton.Instance!.ConnectionStarted += () => connecting = true;
        _balanceBefore = -1;
        method.GuestBtn.OnClick.Invoke();
        var naming = GameObject.FindObjectOfType<SetupUserName>(includeInactive: true);
        yield return Until("the guest sign-in", () => connecting || naming is { GameObject.ActiveInHierarchy: true }, 60);
        for (int attempt = 0; !connecting && naming is not null && Report.Errors.Count == 0; attempt++)
        {
            if (attempt == 5)
            {
                Fail("name: every name tried was refused");
                yield break;
            }
            string name = attempt == 0 ? BotName : $"{BotName}{Random.Shared.Next(10, 99)}";
            if (naming.ErrorText is not null)
                naming.ErrorText.Content = "";
            naming.InputUsername.Text = name;
            naming.saveUsernameBtn.OnClick.Invoke();
            yield return Until("the name", () => connecting || naming is { GameObject.ActiveInHierarchy: true, ErrorText.Content.Length: > 0 }, 60);
        }
        if (Report.Errors.Count > 0)
            yield break;
        var profile = PlayFabManager.Instance!;
        Report.Name = profile.UserName;
        _balanceBefore = profile.PlayerMoney;
    }

    // The main menu's random-room button, as a player; the rooms list joins or opens a room and starts the spawn.
    private IEnumerator JoinRoom()
    {
        MainMenu? menu = null;
        yield return Until("the main menu", () => (menu = GameObject.FindObjectOfType<MainMenu>()) is { RendomServerBtn.IsActiveAndEnabled: true, RendomServerBtn.Interactable: true }, 60);
        if (menu is null || Report.Errors.Count > 0)
            yield break;
        menu.RendomServerBtn.OnClick.Invoke();
        var bridge = MultiplayerBridge.Instance!;
        yield return Until("a room", () => bridge.InRoom, 60);
        Report.Room = bridge.CurrentRoom?.Name ?? "";
    }

    private IEnumerator Spawn()
    {
        var manager = GameManager.Instance!;
        yield return Until("the spawn", () => manager.carPlayer is not null && manager.player is not null, 30);
    }

    // Up to the car until its ride button shows, then the button, as a player gets in.
    private IEnumerator WalkToCar()
    {
        var manager = GameManager.Instance!;
        var walker = manager.player!.GetComponent<ThirdPersonCharacter>();
        var car = manager.carPlayer!;
        var seats = car.GetComponent<EnterExitCar>();
        Button? ride = null;
        float limit = Time.TimeSinceStart + 20f;
        while ((ride = RideButton()) is null && Time.TimeSinceStart < limit && !LostTheWorld)
        {
            var to = car.Transform.Position - manager.player.Transform.Position;
            walker?.Move(Distance(manager.player, car) > 1.2f ? Vector3.Normalize(new Vector3(to.X, 0, to.Z)) : Vector3.Zero);
            yield return null;
        }
        walker?.Move(Vector3.Zero);
        if (ride is null || seats is null)
        {
            Fail("walk: the car's ride button never showed");
            yield break;
        }
        ride.OnClick.Invoke();
        yield return Until("the driver's seat", () => seats.InVehicle && VehicleKit.ActivePlayerVehicle?.GameObject == car, 15);
    }

    // A line to the room through the chat's input and send button, as a player types it.
    private IEnumerator Chat()
    {
        if (GameManager.Instance?.chatManager is not { } chat)
            yield break;
        chat.inputField.Text = $"Hi, {Report.Name} here!";
        chat.SendButton.OnClick.Invoke();
        Report.ChatLines++;
        yield return null;
    }

    // Laps of the ring for coins until the time is up, off to the pumps whenever the tank runs low.
    private IEnumerator Drive()
    {
        var car = GameManager.Instance!.carPlayer!.GetComponent<Vehicles.CarController>()!;
        car.KeyboardControl = false;
        var driver = GetComponent<LapDriver>() ?? GameObject.AddComponent<LapDriver>();
        while (!TimeUp && Report.Errors.Count == 0 && !LostTheWorld)
        {
            driver.Begin(car.Transform.Position);
            driver.Enabled = true;
            while (!TimeUp && car.fuelTank >= LowFuel && !LostTheWorld)
                yield return null;
            driver.Enabled = false;
            Report.Laps += driver.Laps;
            if (LostTheWorld)
                yield break;
            car.Pedals.Release();
            if (!TimeUp)
            {
                Log.Info(Channel, $"{Report.Name} leaves the ring for fuel after {Report.Laps} laps");
                yield return Refuel();
            }
        }
        if (!LostTheWorld)
            yield return BankDrift(car);
    }

    // Stops the car first: a driver still at the wheel can keep the drift going, and its coins
    // would then be banked only by the exit, after the report was made.
    private IEnumerator BankDrift(Vehicles.CarController car)
    {
        car.Pedals.Release();
        car.Pedals.Brake = 1f;
        var drift = GameObject.FindObjectOfType<PlayerDriftManager>(includeInactive: true);
        // A drift ends three seconds after it last held; wait for its coins to be banked.
        float limit = Time.TimeSinceStart + 15f;
        while (drift is { currentDistance: > 0 } && Time.TimeSinceStart < limit)
            yield return null;
        car.Pedals.Release();
        Report.DriftPoints = PlayerProperties.ReadDrift(MultiplayerBridge.Instance?.LocalPlayer?.CustomProperties[PlayerProperties.Drift]);
        Report.CoinsEarned = Math.Max(0, (PlayFabManager.Instance?.PlayerMoney ?? 0) - _balanceBefore);
    }

    // To the nearest pumps on the pedals, then the full-tank button and the dialog's yes, as a player refuels.
    private IEnumerator Refuel()
    {
        if (VehicleKit.ActivePlayerVehicle is not { } car || car.fuelTank >= LowFuel || TimeUp)
            yield break;
        var pumps = GameObject.FindObjectsOfType<GasStation>().MinBy(s => Vector3.Distance(s.Transform.Position, car.Transform.Position));
        if (pumps is null || GameManager.Instance?.FullTankButton is not { } button || DialogManager.Instance is not { } dialogs)
        {
            Fail("refuel: this world has no gas station");
            yield break;
        }
        var driver = GetComponent<BotDriver>() ?? GameObject.AddComponent<BotDriver>();
        driver.Enabled = true;
        driver.GoTo(car.Transform.Position, pumps.Transform.Position);
        float limit = Time.TimeSinceStart + 120f;
        while (!button.IsActiveAndEnabled && Time.TimeSinceStart < limit)
            yield return null;
        driver.Enabled = false;
        car.Pedals.Release();
        car.Pedals.Brake = 1f;
        if (!button.IsActiveAndEnabled)
        {
            Fail("refuel: the full-tank button never showed");
            yield break;
        }
        yield return Until("the car to stop at the pumps", () => MathF.Abs(car.Speed) < 2f, 20);
        button.OnClick.Invoke();
        yield return Until("the refuel question", () => dialogs.IsOpen, 10);
        if (dialogs.currentRequstedAction != DialogManager.RequstedAction.FillTank)
        {
            Fail("refuel: the tank did not count as low");
            yield break;
        }
        dialogs.ConfirmButton.OnClick.Invoke();
        yield return Until("the full tank", () => car.fuelTank >= GasStation.FullEnough
            || dialogs is { IsOpen: true, currentRequstedAction: DialogManager.RequstedAction.NotEnoughMoney }, 30);
        if (car.fuelTank < GasStation.FullEnough)
        {
            if (dialogs.IsOpen)
                dialogs.CancelButton.OnClick.Invoke();
            Fail("refuel: the tank was not filled (too few coins?)");
            yield break;
        }
        Report.Refuels++;
    }

    private static Button? RideButton() =>
        GameObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name is EnterExitCar.RideButtonName or EnterExitCar.ContextButtonName && b.IsActiveAndEnabled);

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
        if (LostTheWorld)
        {
            // A step cut short by the lost connection is played again after the reconnect.
            Log.Info(Channel, $"{Report.Name}: {error} (the connection was lost meanwhile)");
            return;
        }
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
        if (ConnectToPhoton.Instance is { } connection)
        {
            Report.Disconnects = connection.Disconnects;
            Report.Reconnects = connection.Reconnects;
        }
        Report.SecondsPlayed = _played.Elapsed.TotalSeconds;
        Report.FramesPerSecond = (Time.FrameCount - _framesAtStart) / Math.Max(_played.Elapsed.TotalSeconds, 1e-3);
        Finished?.Invoke(Report);
    }

    private static float Distance(GameObject a, GameObject b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);
}
