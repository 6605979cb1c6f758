using Nivra.Engine.Logging;
using Nivra.Engine.Threading;

namespace Nivra.Services.Advertising;

/// <summary>
/// The advertising service: named placements whose adverts come from <see cref="IAdvertSource"/>
/// (the backend) and are shown on the game's <see cref="Presenter"/>. Events reach the main thread
/// through the given queue, except the closed events (worker thread).
/// </summary>
public sealed class AdvertisingService
{
    private const string Channel = "ads";

    private readonly Dictionary<string, AdPlacement> _placements = new();

    public AdvertisingService(AdvertisingOptions options, MainThreadQueue mainThread, IAdvertSource source)
    {
        Options = options;
        MainThread = mainThread;
        Source = source;
    }

    public AdvertisingOptions Options { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The overlay adverts are shown on; set by the game's world.</summary>
    public IAdvertPresenter? Presenter { get; set; }

    internal MainThreadQueue MainThread { get; }

    internal IAdvertSource Source { get; }

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the main thread next frame.</summary>
    public void Initialize(Action? onComplete = null)
    {
        Log.Info(Channel, Options.Enabled
            ? $"initializing (game id {Options.GameId}, test mode {Options.TestMode})"
            : "adverts are off: none will be loaded");
        MainThread.Post(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    /// <summary>The placement named <paramref name="name"/>, the same object on every call; "Rewarded Ad" pays for views.</summary>
    public AdPlacement GetPlacement(string name)
    {
        if (!_placements.TryGetValue(name, out var placement))
            _placements[name] = placement = new AdPlacement(name, name == AdvertisingOptions.RewardedPlacement, this);
        return placement;
    }
}
