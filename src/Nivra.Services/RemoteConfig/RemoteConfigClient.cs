using Nivra.Engine.Logging;

namespace Nivra.Services.RemoteConfig;

/// <summary>
/// The client's copy of the remote configuration: defaults registered by the game, values fetched
/// from the source, and the active set that readers see. Fetched values become active only when
/// <see cref="ActivateAsync"/> runs. Safe to call from any thread (fetches finish on the pool).
/// </summary>
public sealed class RemoteConfigClient
{
    private const string Channel = "remote-config";

    private readonly IRemoteConfigSource _source;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private DateTimeOffset? _lastSuccessUtc;
    private FetchStatus _lastFetchStatus = FetchStatus.Pending;

    public RemoteConfigClient(IRemoteConfigSource source, TimeProvider? time = null)
    {
        _source = source;
        _time = time ?? TimeProvider.System;
    }

    public FetchStatus LastFetchStatus
    {
        get
        {
            lock (_gate)
                return _lastFetchStatus;
        }
    }

    /// <summary>Replaces the defaults; values are stored as invariant text. Completes at once.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var table = defaults.ToDictionary(pair => pair.Key, pair => ConfigValue.TextOf(pair.Value));
        lock (_gate)
            _defaults = table;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Asks the source for fresh values unless the last successful fetch is younger than
    /// <paramref name="cacheExpiration"/> (zero always asks). An unreachable source is not an
    /// exception: the task completes and <see cref="LastFetchStatus"/> reads Failure.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            var now = _time.GetUtcNow();
            if (cacheExpiration > TimeSpan.Zero && _lastSuccessUtc is { } last && now - last < cacheExpiration)
            {
                _lastFetchStatus = FetchStatus.Success;
                return;
            }
            _lastFetchStatus = FetchStatus.Pending;
        }
        try
        {
            var values = await _source.FetchAsync(cancellationToken).ConfigureAwait(false);
            lock (_gate)
            {
                _fetched = new Dictionary<string, string>(values);
                _lastSuccessUtc = _time.GetUtcNow();
                _lastFetchStatus = FetchStatus.Success;
            }
            Log.Info(Channel, $"fetched {values.Count} values");
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            lock (_gate)
                _lastFetchStatus = FetchStatus.Failure;
            throw;
        }
        catch (Exception ex)
        {
            lock (_gate)
                _lastFetchStatus = FetchStatus.Failure;
            Log.Warning(Channel, $"fetch failed, keeping the active values: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Makes the last fetched values active. True when there was something new to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null)
                return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active value of a key, else its default, else the empty value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote))
                return new ConfigValue(remote, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out var fallback))
                return new ConfigValue(fallback, ValueSource.Default);
            return ConfigValue.Empty;
        }
    }
}
