using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.PlayFab;
using Nivra.Services.Advertising;

namespace Nivra.Store;

/// <summary>
/// The coins store panel: the balance and a free-coins button that offers a rewarded advert. The
/// backend credits each completed view (under its daily advert allowance); an installation earns
/// at most <see cref="rewardAdMaxCount"/> + 1 such rewards.
/// </summary>
public class CoinsStoreManager : Component
{
    private const string Channel = "coins";

    public Text moneyText = null!;
    public Button FreeCoinsButton = null!;
    public Advert? rewardedAd;
    public AdPlacement? placement;
    public int rewardAdMaxCount = 3;

    // Taken on the main thread when the panel wakes; the closed event arrives on a worker thread.
    private Nivra.Engine.Threading.MainThreadQueue? mainThread;

    // The placement whose events this panel hears, kept to let go of exactly those on destroy.
    private AdPlacement? listened;

    /// <summary>Rewards earned on this installation; never reset.</summary>
    public static int RewardCount => StoredSettingKeys.RewardAdCount.Value;

    private bool CanEarnMore => RewardCount <= rewardAdMaxCount;

    public void OnFreeCoinsClicked() =>
        DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.ShowRewardAd, null, null, null);

    /// <summary>Shows the loaded rewarded advert; with none loaded nothing happens and the dialog stays.</summary>
    public void ShowRewardAd()
    {
        if (rewardedAd?.IsLoaded == true && CanEarnMore)
            rewardedAd.Show();
    }

    /// <summary>Loads the next rewarded advert, unless this installation has earned all it may; one already loaded is kept.</summary>
    public void LoadInterstitial()
    {
        int count = RewardCount;
        Log.Info(Channel, "reward count " + count.ToString(CultureInfo.InvariantCulture));
        if (count > rewardAdMaxCount)
            return;
        if (rewardedAd is null || placement is null)
        {
            placement = Placement;
            rewardedAd = placement.Load();
        }
        else if (rewardedAd.IsLoaded)
            OnAdLoaded();
        else
            rewardedAd.Load();
    }

    public void OnAdLoaded()
    {
        Log.Info(Channel, "CoinsStoreManager - OnAdLoaded");
        FreeCoinsButton.GameObject.SetActive(CanEarnMore);
    }

    /// <summary>The placement's closed event, heard on a worker thread: the scene work goes to the main thread.</summary>
    public void OnAdClosed() => mainThread?.Post(OnAdClosedOnMainThread);

    /// <summary>The coins the backend credited for a completed view, with the balance after them.</summary>
    public void OnUserErnedReward(AdReward reward)
    {
        Log.Info(Channel, "OnUserErnedReward - " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        // The backend holds the coins already; the mirror is its balance plus what still waits to be sent.
        int unsent = PlayFabManager.Instance?.UnsyncedCoins ?? StoredSettingKeys.DriftMoney.Value;
        int balance = (int)Math.Min(int.MaxValue, (long)reward.Balance + unsent);
        if (PlayFabManager.Instance is { } profile)
            profile.PlayerMoney = balance;
        moneyText.Content = balance.ToString(CultureInfo.InvariantCulture);
        SoundManager.instance?.PlayBuySound();
        PopupNotificationManager.Instance?.Show(Localization.Get(string.Format(CultureInfo.InvariantCulture, "You got {0} coins", reward.Amount)));
        StoredSettingKeys.RewardAdCount.Value = RewardCount + 1;
        if (!CanEarnMore)
            FreeCoinsButton.GameObject.SetActive(false);
    }

    /// <summary>The backend did not credit the view (its daily allowance is used up): the player reads why.</summary>
    public void OnRewardRefused(string message) => PopupNotificationManager.Instance?.Show(message);

    protected override void Awake()
    {
        mainThread = Runtime.Require.MainThread;
        var p = listened = Placement;
        p.Loaded += OnAdLoaded;
        p.Closed += OnAdClosed;
        p.EarnedReward += OnUserErnedReward;
        p.RewardRefused += OnRewardRefused;
    }

    protected override void OnEnable()
    {
        moneyText.Content = (PlayFabManager.Instance?.PlayerMoney ?? 0).ToString(CultureInfo.InvariantCulture);
        LoadInterstitial();
    }

    protected override void OnDisable() =>
        GameManager.Instance?.UpdateMainMoneyText((PlayFabManager.Instance?.PlayerMoney ?? 0).ToString(CultureInfo.InvariantCulture));

    protected override void Start()
    {
        FreeCoinsButton.OnClick.RemoveAllListeners();
        FreeCoinsButton.OnClick.AddListener(OnFreeCoinsClicked);
    }

    protected override void OnDestroy()
    {
        // The placement outlives the scene; it must not call into a destroyed panel.
        if (listened is not { } p)
            return;
        p.Loaded -= OnAdLoaded;
        p.Closed -= OnAdClosed;
        p.EarnedReward -= OnUserErnedReward;
        p.RewardRefused -= OnRewardRefused;
    }

    private static AdPlacement Placement => GameServices.Current.Advertising.GetPlacement(AdvertisingOptions.RewardedPlacement);

    private void OnAdClosedOnMainThread()
    {
        if (IsDestroyed)
            return;
        Log.Info(Channel, "CoinsStoreManager - OnAdClosed");
        rewardedAd = null;
        LoadInterstitial();
        FreeCoinsButton.GameObject.SetActive(false);
        // The question stayed open behind the advert; once it is over there is nothing left to answer.
        if (DialogManager.Instance is { IsOpen: true, currentRequstedAction: DialogManager.RequstedAction.ShowRewardAd } dialog)
            dialog.CloseDialog();
    }
}
