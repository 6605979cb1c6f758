namespace Nivra.Services.RemoteConfig;

/// <summary>Where fresh configuration values come from (the backend). Called off the main thread.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Every configured key with its value as text. Throws when the source cannot be reached.</summary>
    Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancellationToken);
}
