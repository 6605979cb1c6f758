using Nivra.Engine.Logging;
using Nivra.Engine.Storage;

namespace Nivra.Engine;

/// <summary>
/// The current runtime's stored settings, for component code: ints, floats and strings under
/// case-sensitive keys. Reading a key written as another kind answers the default. Values reach the
/// disk on <see cref="Save"/> and when the game shuts down.
/// </summary>
public static class Settings
{
    public static StoredSettings Store
    {
        get
        {
            var runtime = Runtime.Require;
            var system = runtime.GetSystem<SettingsSystem>();
            if (system is null)
            {
                // A host without a profile (a unit test of a game component): keep values in memory.
                Log.Warning("settings", "no profile settings were set up; stored settings live in memory only");
                system = runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
            }
            return system.Store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the settings to disk now; false (and a logged cause) when that failed.</summary>
    public static bool Save() => Store.Save();

    /// <summary>This installation's identifier, the same on every run of the profile.</summary>
    public static string DeviceId => Store.DeviceId;
}
