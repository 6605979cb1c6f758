using Nivra.Engine.Logging;
using Nivra.Engine.Threading;

namespace Nivra.Services.Advertising;

/// <summary>
/// The advertising service. Initialisation is all it does for now; placements arrive later.
/// Completions are delivered on the main thread through the given queue.
/// </summary>
public sealed class AdvertisingService
{
    private const string Channel = "ads";

    private readonly AdvertisingOptions _options;
    private readonly MainThreadQueue _mainThread;

    public AdvertisingService(AdvertisingOptions options, MainThreadQueue mainThread)
    {
        _options = options;
        _mainThread = mainThread;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the main thread next frame.</summary>
    public void Initialize(Action? onComplete = null)
    {
        Log.Info(Channel, $"initializing (game id {_options.GameId}, test mode {_options.TestMode})");
        _mainThread.Post(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }
}
