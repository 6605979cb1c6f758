using Nivra.Backend.Client;
using Nivra.Engine;
using Nivra.Services.Advertising;
using Nivra.Services.Localization;
using Nivra.Services.RemoteConfig;

namespace Nivra;

/// <summary>
/// The platform services the game's components call, handed in by whoever composes the game (the
/// executable, a test). Held by the runtime, so each world sees its own.
/// </summary>
public sealed class GameServices : EngineSystem
{
    public GameServices(BackendClient backend, RemoteConfigClient remoteConfig, AdvertisingService advertising,
        LocalizationLookup localization, GameOptions? options = null)
    {
        Backend = backend;
        RemoteConfig = remoteConfig;
        Advertising = advertising;
        Localization = localization;
        Options = options ?? new GameOptions();
    }

    /// <summary>The services of the current world; fails clearly when the game was not registered.</summary>
    public static GameServices Current =>
        Runtime.Require.GetSystem<GameServices>()
        ?? throw new InvalidOperationException("the game's services are not registered; call NivraGame.Register first");

    public BackendClient Backend { get; }

    public RemoteConfigClient RemoteConfig { get; }

    public AdvertisingService Advertising { get; }

    public LocalizationLookup Localization { get; }

    public GameOptions Options { get; }

    /// <summary>
    /// The usual composition: a backend client at <paramref name="backendAddress"/> whose answers
    /// come back on <paramref name="runtime"/>'s main thread, and the layers built on it.
    /// </summary>
    public static GameServices Create(Runtime runtime, Uri backendAddress, GameOptions? options = null,
        LocalizationOptions? localization = null, AdvertisingOptions? advertising = null)
    {
        var backend = new BackendClient(backendAddress, postToMainThread: runtime.MainThread.Post);
        return new GameServices(
            backend,
            new RemoteConfigClient(new BackendRemoteConfigSource(backend)),
            new AdvertisingService(advertising ?? new AdvertisingOptions(), runtime.MainThread, new BackendAdvertSource(backend)),
            new LocalizationLookup(localization),
            options);
    }

    protected override void Shutdown() => Backend.Dispose();
}
