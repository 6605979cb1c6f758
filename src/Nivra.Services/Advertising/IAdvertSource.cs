namespace Nivra.Services.Advertising;

/// <summary>Where adverts come from and where completed rewarded views are reported (the backend).</summary>
public interface IAdvertSource
{
    /// <summary>A fresh creative for <paramref name="placement"/>; throws when none can be served (<see cref="AdvertNotReadyException"/> when none is due yet).</summary>
    Task<AdCreative> FetchAsync(string placement, CancellationToken ct = default);

    /// <summary>Reports an interstitial put on the screen, from which the source paces the next one.</summary>
    Task ReportShownAsync(string viewId, CancellationToken ct = default);

    /// <summary>Reports a rewarded view watched to its end; the source credits it once and answers what it credited.</summary>
    Task<AdReward> ClaimRewardAsync(string viewId, CancellationToken ct = default);
}
