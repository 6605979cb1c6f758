namespace Nivra.Platform;

/// <summary>
/// The advertising service: initialization and the placements. Partial, so the placements can be
/// added beside the advert overlay that shows them.
/// </summary>
public partial interface IAdvertising
{
    bool IsInitialized { get; }

    /// <summary>Starts the service once; <paramref name="onComplete"/> runs on the main thread.</summary>
    void Initialize(Action? onComplete = null);
}
