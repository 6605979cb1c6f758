using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.Audio;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra.Player;

/// <summary>
/// Turns driving into points and coins: every physics step the local player's own car drifts
/// above 80 km/h on a road counts a point, and each second of drifting earns a coin. Three seconds
/// after the drift last held it ends: its coins are banked into "drift_money" and the balance, and
/// its points become the player's published "drift" when they beat it.
/// </summary>
public partial class PlayerDriftManager : Component
{
    public const float ScoreSpeed = 80f;
    public const float HintMaxSpeed = 85f;
    public const int BonusSteps = 1000;
    public const float StopDelaySeconds = 3f;
    public const float CoinDelaySeconds = 1f;
    public const string RoadTag = "Road";
    public const string DriftKey = "drift";
    public const string GreenParameter = "Green";
    public const string AddMoneyParameter = "IsAddMoney";
    private const string Channel = "drift";

    public Text ScoreDrift = null!;
    public int currentDistance;
    public int moneyAmount;
    public int scoreBonus;
    public WheelHit hit;
    public AudioSource? moneySound;
    public Animator animator = null!;
    public Animator animatorMoney = null!;
    public UiView? uIView;
    public bool isCanCheckDrift;

    /// <summary>The drift's coins on the HUD ("+3"); empty when no drift is under way.</summary>
    public Text? DriftCoins;

    /// <summary>The car each step reads; the vehicle kit's active player car unless set (scripted runs).</summary>
    public Func<IDriftCar?>? CarSource;

    private KitDriftCar? kitCar;

    public void StartScoreDrift()
    {
        currentDistance++;
        scoreBonus++;
        if (!animatorMoney.GetBool(AddMoneyParameter))
            animatorMoney.SetBool(AddMoneyParameter, true);
        ScoreDrift.Content = currentDistance.ToString(CultureInfo.InvariantCulture);
        if (scoreBonus > BonusSteps)
        {
            animator.SetBool(GreenParameter, true);
            scoreBonus = 0;
        }
        else
            animator.SetBool(GreenParameter, false);
        if (!IsInvoking(nameof(AddMoneyEverySecond)))
            Invoke(nameof(AddMoneyEverySecond), CoinDelaySeconds);
    }

    public void AddMoneyEverySecond()
    {
        moneySound?.Play();
        moneyAmount++;
        ShowDriftCoins();
        // From the drift's own count, not from the text on screen.
        ShowBalance();
    }

    public void StopScoreDrift()
    {
        if (currentDistance < 1)
            return;
        Log.Info(Channel, $"drift of {currentDistance} points ended with {moneyAmount} coins");
        manageNetworkUpdates();
        ScoreDrift.Content = "";
        if (moneyAmount > 0)
            StoredSettingKeys.DriftMoney.Value += moneyAmount;
        if (PlayFabManager.Instance is { } profile)
            profile.PlayerMoney += moneyAmount;
        moneyAmount = 0;
        currentDistance = 0;
        scoreBonus = 0;
        animatorMoney.SetBool(AddMoneyParameter, false);
        CancelInvoke();
        ShowDriftCoins();
        DriftBanked();
    }

    public void manageNetworkUpdates()
    {
        var local = MultiplayerBridge.Instance?.LocalPlayer;
        if (local is null)
            return;
        if (local.CustomProperties[DriftKey] is int best && best >= currentDistance)
            return;
        local.SetCustomProperties(new Nivra.Realtime.PropertyTable { [DriftKey] = currentDistance });
    }

    protected override void OnEnable() => isCanCheckDrift = true;

    protected override void Start()
    {
        ScoreDrift.Content = "";
        ShowDriftCoins();
    }

    protected override void FixedUpdate()
    {
        if (!isCanCheckDrift)
            return;
        if (ActiveCar() is not { IsOwnedLocally: true } car)
        {
            // The car went from under a drift (into a shop, taken over): the drift ends as if it had stopped.
            if (currentDistance > 0 && !IsInvoking(nameof(StopScoreDrift)))
                Invoke(nameof(StopScoreDrift), StopDelaySeconds);
            return;
        }

        bool touching = car.GetFirstWheelHit(out hit);
        bool onRoad = touching && hit.Collider is { } ground && ground.CompareTag(RoadTag);
        float speed = car.Speed;
        bool drifting = car.IsDrifting;
        if (onRoad && speed > ScoreSpeed && speed < HintMaxSpeed && currentDistance == 0 && !drifting)
            uIView?.Show();
        ShowMissing(speed, drifting, touching, onRoad);

        if (speed > ScoreSpeed && drifting && onRoad)
        {
            StartScoreDrift();
            if (IsInvoking(nameof(StopScoreDrift)))
                CancelInvoke();
        }
        else if (!IsInvoking(nameof(StopScoreDrift)))
            Invoke(nameof(StopScoreDrift), StopDelaySeconds);
    }

    protected override void OnDisable() => isCanCheckDrift = false;

    // A world torn down mid-drift (leaving to the menu, a shop) banks the drift now: its coins are the player's.
    protected override void OnDestroy()
    {
        if (currentDistance > 0)
            StopScoreDrift();
    }

    private IDriftCar? ActiveCar()
    {
        if (CarSource is not null)
            return CarSource();
        var car = VehicleKit.ActivePlayerVehicle;
        if (car is null)
            return null;
        if (kitCar?.Car != car)
            kitCar = new KitDriftCar(car);
        return kitCar;
    }

    private void ShowDriftCoins()
    {
        if (DriftCoins is not null)
            DriftCoins.Content = moneyAmount > 0 ? "+" + moneyAmount.ToString(CultureInfo.InvariantCulture) : "";
    }
}
