using Nivra.Services.RemoteConfig;

namespace Nivra.Platform;

/// <summary>Remote configuration: defaults, fetch, activate and typed values.</summary>
public interface IRemoteConfiguration
{
    FetchStatus LastFetchStatus { get; }

    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>Fetches values newer than <paramref name="cacheExpiration"/>; <see cref="TimeSpan.Zero"/> always asks.</summary>
    Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default);

    /// <summary>The fetch in the game's callback shape: success, then the status; called on the main thread.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<bool, FetchStatus> callback);

    /// <summary>Makes the last fetched values the active ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    ConfigValue GetValue(string key);
}
