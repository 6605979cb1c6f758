namespace Nivra.Services.Advertising;

/// <summary>
/// A named placement ("Interstitial Ad", "Rewarded Ad") and its one advert. Loaded, failed,
/// earned and refused are raised on the main thread; <see cref="Closed"/> on a worker thread.
/// </summary>
public sealed class AdPlacement
{
    private readonly AdvertisingService _service;

    internal AdPlacement(string name, bool rewarded, AdvertisingService service)
    {
        Name = name;
        IsRewarded = rewarded;
        _service = service;
    }

    public string Name { get; }

    /// <summary>A rewarded placement pays for views watched to their end.</summary>
    public bool IsRewarded { get; }

    /// <summary>The placement's advert; null until the first <see cref="Load"/>.</summary>
    public Advert? Advert { get; private set; }

    public event Action? Loaded;

    /// <summary>The reason a load failed, for the log.</summary>
    public event Action<string>? FailedToLoad;

    /// <summary>The service has no advert due yet (it paces interstitials); the seconds after which to load again. Main thread.</summary>
    public event Action<int>? NotReady;

    /// <summary>Raised on a worker thread after the player closed an advert of this placement.</summary>
    public event Action? Closed;

    /// <summary>The backend credited a completed rewarded view.</summary>
    public event Action<AdReward>? EarnedReward;

    /// <summary>The backend refused to credit a completed view; the text is for the player.</summary>
    public event Action<string>? RewardRefused;

    internal AdvertisingService Service => _service;

    /// <summary>Loads the placement's advert (made on first use) and returns it.</summary>
    public Advert Load()
    {
        Advert ??= new Advert(this);
        Advert.Load();
        return Advert;
    }

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseFailedToLoad(string reason) => FailedToLoad?.Invoke(reason);

    internal void RaiseNotReady(int retryAfterSeconds) => NotReady?.Invoke(retryAfterSeconds);

    internal void RaiseClosed() => Closed?.Invoke();

    internal void RaiseEarnedReward(AdReward reward) => EarnedReward?.Invoke(reward);

    internal void RaiseRewardRefused(string message) => RewardRefused?.Invoke(message);
}
