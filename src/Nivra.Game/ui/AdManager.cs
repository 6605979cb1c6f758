using Nivra;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Services.Advertising;

/// <summary>
/// Keeps one interstitial advert loaded for the transitions that show one (random join, rooms list,
/// garage, clothes shop). A caller shows it when <see cref="isAdLoaded"/> and goes on in its closed
/// handler, which runs on a worker thread; otherwise it goes on at once.
/// </summary>
public class AdManager : SceneSingleton<AdManager>
{
    /// <summary>First retry after a failed load, doubled on each further failure up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 2f;
    public const float MaxRetrySeconds = 120f;
    private const string Channel = "ads";

    /// <summary>The current world's advert manager.</summary>
    public static AdManager? instance => Instance;

    public Advert? interstitial;

    private AdPlacement? placement;
    private int failedLoadsInARow;

    /// <summary>Seconds until the next retry after a failed load; grows with each failure in a row.</summary>
    public float NextRetrySeconds => Math.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2, Math.Max(0, failedLoadsInARow - 1)));

    public void LoadInterstitial()
    {
        if (placement is null)
            return;
        if (placement.Advert is not null)
        {
            if (interstitial?.IsLoaded == true)
                return;
            interstitial ??= placement.Advert;
            interstitial.Load();
        }
        else
            interstitial = placement.Load();
    }

    public bool isAdLoaded() => interstitial?.IsLoaded == true;

    public void ShowAd() => interstitial?.Show();

    /// <summary>Adds <paramref name="handler"/> to the advert's closed event; it runs on a worker thread.</summary>
    public void SetOnAdClosed(Action handler)
    {
        if (interstitial is not null)
            interstitial.Closed += handler;
    }

    public void CancelOnAdClosed(Action handler)
    {
        if (interstitial is not null)
            interstitial.Closed -= handler;
    }

    public void OnAdLoaded()
    {
        failedLoadsInARow = 0;
        Log.Info(Channel, "AdManager - OnAdLoaded");
    }

    public void OnAdFailedToLoad(string msg)
    {
        failedLoadsInARow++;
        Log.Error(Channel, "MainMenu - OnAdFailedLoaded " + msg);
        // Not at once: a backend that is down would be asked again every frame.
        if (!IsInvoking(nameof(LoadInterstitial)))
            Invoke(nameof(LoadInterstitial), NextRetrySeconds);
    }

    /// <summary>The advert service paces interstitials (none in a first session, then one every few minutes): ask again when it says.</summary>
    public void OnAdNotReady(int retryAfterSeconds)
    {
        failedLoadsInARow = 0;
        Log.Info(Channel, $"no interstitial due; asking again in {retryAfterSeconds} s");
        if (!IsInvoking(nameof(LoadInterstitial)))
            Invoke(nameof(LoadInterstitial), retryAfterSeconds);
    }

    protected override void Start()
    {
        placement = GameServices.Current.Advertising.GetPlacement(AdvertisingOptions.InterstitialPlacement);
        placement.Loaded += OnAdLoaded;
        placement.FailedToLoad += OnAdFailedToLoad;
        placement.NotReady += OnAdNotReady;
    }

    // The backend serves adverts to signed-in players only, so the first load waits for the sign-in.
    protected override void Update()
    {
        if (interstitial is null && placement is not null && GameServices.Current.Backend.IsLoggedIn)
            interstitial = placement.Load();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The placement outlives the scene; it must not call into a destroyed manager.
        if (placement is not null)
        {
            placement.Loaded -= OnAdLoaded;
            placement.FailedToLoad -= OnAdFailedToLoad;
            placement.NotReady -= OnAdNotReady;
        }
    }
}
