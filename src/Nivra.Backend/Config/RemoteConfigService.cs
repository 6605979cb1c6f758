using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Logging;
using Nivra.Backend.Seed;

namespace Nivra.Backend.Config;

/// <summary>
/// Remote configuration: the seed's defaults, overridden by the operator's file in the data folder. The file
/// is watched, so an edit is served by the next fetch; the admin route writes the same file.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    public const string FileName = "remote-config.json";

    private readonly Dictionary<string, RemoteConfigValue> _defaults;
    private readonly string _path;
    private readonly ILogger _log;
    private readonly FileSystemWatcher _watcher;
    private readonly Lock _writeLock = new();
    private Dictionary<string, RemoteConfigValue> _overrides = new();
    private Dictionary<string, RemoteConfigValue> _current;

    public RemoteConfigService(SeedData seed, long versionCode, string dataDirectory, ILogger log)
    {
        _defaults = new Dictionary<string, RemoteConfigValue>(seed.RemoteConfig, StringComparer.Ordinal)
        {
            ["version_code"] = new() { Type = RemoteConfigValue.LongType, Value = versionCode.ToString(CultureInfo.InvariantCulture) },
        };
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
        _current = _defaults;
        Reload();
        _watcher = new FileSystemWatcher(dataDirectory, FileName)
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += (_, _) => Reload();
        _watcher.Created += (_, _) => Reload();
        _watcher.Renamed += (_, _) => Reload();
        _watcher.Deleted += (_, _) => Reload();
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Raised after the values served have changed (file edit or admin update), on a worker thread.</summary>
    public event Action? Changed;

    /// <summary>Every value with its type, as the next fetch answers.</summary>
    public IReadOnlyDictionary<string, RemoteConfigValue> Current => Volatile.Read(ref _current);

    /// <summary>Merges the operator's change into the overrides file; a null value drops the override.</summary>
    public IReadOnlyDictionary<string, RemoteConfigValue> Update(IReadOnlyDictionary<string, RemoteConfigValue?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (key.Length is 0 or > 128 || (value is not null && !RemoteConfigValue.IsValid(value.Type, value.Value)))
            {
                throw ApiError.BadRequest($"remote configuration \"{key}\": type and value do not fit (types are long, bool, double, string)");
            }
        }
        lock (_writeLock)
        {
            var next = new Dictionary<string, RemoteConfigValue>(_overrides, StringComparer.Ordinal);
            foreach (var (key, value) in changes)
            {
                if (value is null)
                {
                    next.Remove(key);
                }
                else
                {
                    next[key] = value;
                }
            }
            var temp = _path + ".tmp";
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(next, BackendJsonContext.Default.DictionaryStringRemoteConfigValue));
            File.Move(temp, _path, overwrite: true);
            Apply(next);
        }
        _log.LogInformation("Remote configuration changed by the admin route: {Keys}", LogText.QuoteAll(changes.Keys));
        Changed?.Invoke();
        return Current;
    }

    public void Dispose() => _watcher.Dispose();

    private void Reload()
    {
        Dictionary<string, RemoteConfigValue> overrides;
        try
        {
            overrides = File.Exists(_path)
                ? JsonSerializer.Deserialize(WithoutBom(File.ReadAllBytes(_path)), BackendJsonContext.Default.DictionaryStringRemoteConfigValue) ?? new()
                : new();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Often a half-written file; the watcher fires again once the editor finishes.
            _log.LogWarning("Remote configuration file {Path} cannot be read, keeping the values in force: {Reason}", _path, e.Message);
            return;
        }
        var bad = overrides.Where(kv => !RemoteConfigValue.IsValid(kv.Value.Type, kv.Value.Value)).Select(kv => kv.Key).ToList();
        if (bad.Count > 0)
        {
            _log.LogError("Remote configuration file {Path} has values that do not fit their types ({Keys}); keeping the values in force", _path, LogText.QuoteAll(bad));
            return;
        }
        bool changed;
        lock (_writeLock)
        {
            changed = !SameAs(overrides, _overrides);
            Apply(overrides);
        }
        if (changed)
        {
            _log.LogInformation("Remote configuration reloaded from {Path}", _path);
            Changed?.Invoke();
        }
    }

    private void Apply(Dictionary<string, RemoteConfigValue> overrides)
    {
        var merged = new Dictionary<string, RemoteConfigValue>(_defaults, StringComparer.Ordinal);
        foreach (var (key, value) in overrides)
        {
            merged[key] = value;
        }
        _overrides = overrides;
        Volatile.Write(ref _current, merged);
    }

    /// <summary>Editors often save UTF-8 with a byte-order mark, which the JSON reader refuses.</summary>
    private static ReadOnlySpan<byte> WithoutBom(byte[] bytes) => bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    private static bool SameAs(Dictionary<string, RemoteConfigValue> a, Dictionary<string, RemoteConfigValue> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
