using Nivra.Services.Advertising;

namespace Nivra.Platform;

/// <summary>
/// The advertising service: initialization and the placements. Partial, so the placements can be
/// added beside the advert overlay that shows them.
/// </summary>
public partial interface IAdvertising
{
    AdvertisingOptions Options { get; }

    bool IsInitialized { get; }

    /// <summary>Where adverts are shown; the overlay sets itself here while it exists.</summary>
    IAdvertPresenter? Presenter { get; set; }

    /// <summary>The placement of that name ("Interstitial Ad", "Rewarded Ad").</summary>
    AdPlacement GetPlacement(string name);

    /// <summary>Starts the service once; <paramref name="onComplete"/> runs on the main thread.</summary>
    void Initialize(Action? onComplete = null);
}
