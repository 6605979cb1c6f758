using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Logging;
using Nivra.Backend.Seed;
using Nivra.Backend.Storage;

namespace Nivra.Backend.Config;

/// <summary>
/// Remote configuration: the seed's defaults, overridden by the operator's file in the data folder. The file
/// is watched, so an edit is served by the next fetch; the admin route writes the same file. Over a shared
/// database the overrides are kept there instead (a folder's file, when edited, is copied in) and read back
/// every second, so a change made through one process is served by all, whatever folder each one has.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    public const string FileName = "remote-config.json";
    public static readonly TimeSpan SharedPoll = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, RemoteConfigValue> _defaults;
    private readonly string _path;
    private readonly ILogger _log;
    private readonly FileSystemWatcher _watcher;
    private readonly ISharedSettings? _shared;
    private readonly Timer? _poll;
    private readonly Lock _writeLock = new();
    private Dictionary<string, RemoteConfigValue> _overrides = new();
    private Dictionary<string, RemoteConfigValue> _current;

    public RemoteConfigService(SeedData seed, long versionCode, string dataDirectory, ILogger log, ISharedSettings? shared = null)
    {
        _defaults = new Dictionary<string, RemoteConfigValue>(seed.RemoteConfig, StringComparer.Ordinal)
        {
            ["version_code"] = new() { Type = RemoteConfigValue.LongType, Value = versionCode.ToString(CultureInfo.InvariantCulture) },
        };
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
        _current = _defaults;
        _shared = shared;
        ReloadFile();
        if (shared is not null)
        {
            // The database's overrides win over a folder's file; a first process brings its file along.
            if (shared.GetSetting(FileName) is { } stored)
            {
                ApplyShared(stored);
            }
            else if (_overrides.Count > 0)
            {
                Publish(_overrides);
            }
            _poll = new Timer(_ => PollShared(), null, SharedPoll, SharedPoll);
        }
        _watcher = new FileSystemWatcher(dataDirectory, FileName)
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += (_, _) => OnFileChanged();
        _watcher.Created += (_, _) => OnFileChanged();
        _watcher.Renamed += (_, _) => OnFileChanged();
        _watcher.Deleted += (_, _) => OnFileChanged();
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
            // Over a shared database, merge onto what the others may have changed since the last poll.
            var basis = _shared?.GetSetting(FileName) is { } stored && Parse(stored, "the database") is { } fresh ? fresh : _overrides;
            var next = new Dictionary<string, RemoteConfigValue>(basis, StringComparer.Ordinal);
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
            if (_shared is not null)
            {
                // The database is the record; a copy in this folder would later read as an operator's edit.
                Publish(next);
            }
            else
            {
                var temp = _path + ".tmp";
                File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(next, BackendJsonContext.Default.DictionaryStringRemoteConfigValue));
                File.Move(temp, _path, overwrite: true);
            }
            Apply(next);
        }
        _log.LogInformation("Remote configuration changed by the admin route: {Keys}", LogText.QuoteAll(changes.Keys));
        Changed?.Invoke();
        return Current;
    }

    public void Dispose()
    {
        _poll?.Dispose();
        _watcher.Dispose();
    }

    private void OnFileChanged()
    {
        try
        {
            if (ReloadFile() && _shared is not null)
            {
                Publish(Volatile.Read(ref _overrides));
            }
        }
        catch (Exception e)
        {
            // On the watcher's thread an exception would end the process; the operator learns why the others missed it.
            _log.LogError("Remote configuration from {Path} is served here but could not be stored in the database: {Reason}", _path, e.Message);
        }
    }

    /// <summary>Takes in the operator's file; true when the values served changed.</summary>
    private bool ReloadFile()
    {
        Dictionary<string, RemoteConfigValue>? overrides;
        try
        {
            overrides = File.Exists(_path) ? Parse(WithoutBom(File.ReadAllBytes(_path)), "file " + _path) : new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Often a half-written file; the watcher fires again once the editor finishes.
            _log.LogWarning("Remote configuration file {Path} cannot be read, keeping the values in force: {Reason}", _path, e.Message);
            return false;
        }
        return overrides is not null && Take(overrides, "file " + _path);
    }

    private void PollShared()
    {
        try
        {
            if (_shared!.GetSetting(FileName) is { } stored)
            {
                ApplyShared(stored);
            }
        }
        catch (Exception e)
        {
            // On the timer's thread an exception would end the process; the next poll tries again.
            _log.LogWarning("Remote configuration cannot be read from the database, keeping the values in force: {Reason}", e.Message);
        }
    }

    private void ApplyShared(string stored)
    {
        if (Parse(stored, "the database") is { } overrides)
        {
            Take(overrides, "the database");
        }
    }

    private bool Take(Dictionary<string, RemoteConfigValue> overrides, string source)
    {
        bool changed;
        lock (_writeLock)
        {
            changed = !SameAs(overrides, _overrides);
            Apply(overrides);
        }
        if (changed)
        {
            _log.LogInformation("Remote configuration reloaded from {Source}", source);
            Changed?.Invoke();
        }
        return changed;
    }

    private void Publish(Dictionary<string, RemoteConfigValue> overrides) =>
        _shared!.SetSettingAsync(FileName, JsonSerializer.Serialize(overrides, BackendJsonContext.Default.DictionaryStringRemoteConfigValue)).GetAwaiter().GetResult();

    /// <summary>The overrides in <paramref name="json"/>, or null (logged) when they cannot be read or do not fit their types.</summary>
    private Dictionary<string, RemoteConfigValue>? Parse(ReadOnlySpan<byte> json, string source)
    {
        Dictionary<string, RemoteConfigValue> overrides;
        try
        {
            overrides = JsonSerializer.Deserialize(json, BackendJsonContext.Default.DictionaryStringRemoteConfigValue) ?? new();
        }
        catch (JsonException e)
        {
            _log.LogWarning("Remote configuration in {Source} cannot be read, keeping the values in force: {Reason}", source, e.Message);
            return null;
        }
        var bad = overrides.Where(kv => !RemoteConfigValue.IsValid(kv.Value.Type, kv.Value.Value)).Select(kv => kv.Key).ToList();
        if (bad.Count > 0)
        {
            _log.LogError("Remote configuration in {Source} has values that do not fit their types ({Keys}); keeping the values in force", source, LogText.QuoteAll(bad));
            return null;
        }
        return overrides;
    }

    private Dictionary<string, RemoteConfigValue>? Parse(string json, string source) => Parse(System.Text.Encoding.UTF8.GetBytes(json), source);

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
