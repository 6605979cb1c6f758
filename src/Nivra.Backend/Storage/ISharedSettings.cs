namespace Nivra.Backend.Storage;

/// <summary>
/// Named values every backend process on one database reads and writes: what would otherwise live in one
/// process's data folder (the signing key, the operator's configuration) when the processes share no folder.
/// </summary>
public interface ISharedSettings
{
    /// <summary>The stored value, or null when none was ever stored.</summary>
    string? GetSetting(string name);

    /// <summary>The stored value; when there is none, stores <paramref name="candidate"/> and answers it. Racing processes all get the winner.</summary>
    Task<string> GetOrAddSettingAsync(string name, string candidate);

    Task SetSettingAsync(string name, string value);
}
