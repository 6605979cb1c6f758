/*
 * Adapts the backend client to the source RemoteConfigClient fetches from; exceptions pass
 * through, and that client records them as a failed fetch.
 */
using Nivra.Backend.Client;

namespace Nivra.Services.RemoteConfig;

/// <summary>Fetches the remote configuration from the backend's route (no login needed).</summary>
public sealed class BackendRemoteConfigSource : IRemoteConfigSource
{
    private readonly BackendClient _backend;

    public BackendRemoteConfigSource(BackendClient backend) => _backend = backend;

    public async Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancellationToken)
    {
        var values = await _backend.GetRemoteConfigAsync(cancellationToken).ConfigureAwait(false);
        // Keeps only each entry's inner text; ConfigValue parses it into a type when read.
        return values.ToDictionary(pair => pair.Key, pair => pair.Value.Value);
    }
}
