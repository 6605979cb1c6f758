/*
 * Forwards each remote-configuration call unchanged to the wrapped client, except that the
 * callback form of the fetch turns a task into a callback on the main thread.
 */
using Nivra.Engine.Threading;
using Nivra.Services.RemoteConfig;

namespace Nivra.Platform.Adapters;

/// <summary>The remote-configuration seam; the callback form hops to the main thread here.</summary>
public sealed class RemoteConfigAdapter(RemoteConfigClient client, MainThreadQueue mainThread) : IRemoteConfiguration
{
    public FetchStatus LastFetchStatus => client.LastFetchStatus;

    public Task SetDefaultsAsync(IDictionary<string, object> defaults) => client.SetDefaultsAsync(defaults);

    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default) =>
        client.FetchAsync(cacheExpiration, cancellationToken);

    public void Fetch(TimeSpan cacheExpiration, Action<bool, FetchStatus> callback)
    {
        // The continuation runs on success, fault or cancellation alike, so a thrown fetch reaches
        // the callback as false. The status is read when the posted action runs, not when the
        // fetch ends.
        client.FetchAsync(cacheExpiration).ContinueWith(
            task => mainThread.Post(() => callback(task.IsCompletedSuccessfully && client.LastFetchStatus == FetchStatus.Success, client.LastFetchStatus)),
            TaskScheduler.Default);
    }

    public Task<bool> ActivateAsync() => client.ActivateAsync();

    public ConfigValue GetValue(string key) => client.GetValue(key);
}
