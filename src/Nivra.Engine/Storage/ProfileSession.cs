using Nivra.Engine.Logging;

namespace Nivra.Engine.Storage;

/// <summary>
/// What one profile brings to a run: its folder, its log file and its stored settings. A folder
/// that cannot be used still lets the game run, logging to the console only and keeping settings
/// in memory, with the cause logged. Dispose after the runtime has shut down, so the final save
/// is logged to the file too.
/// </summary>
public sealed class ProfileSession : IDisposable
{
    private readonly FileLogSink? _logFile;

    private ProfileSession(ProfilePaths paths, FileLogSink? logFile, StoredSettings settings)
    {
        Paths = paths;
        _logFile = logFile;
        Settings = settings;
    }

    public ProfilePaths Paths { get; }

    public StoredSettings Settings { get; }

    /// <summary>True when lines go to the profile's log file.</summary>
    public bool LogsToFile => _logFile is not null;

    /// <summary>Opens the profile under the user's data folder.</summary>
    public static ProfileSession Open(string profile) => Open(ProfilePaths.For(profile));

    public static ProfileSession Open(ProfilePaths paths)
    {
        try
        {
            paths.EnsureCreated();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings", $"cannot use the profile folder {paths.Folder} ({ex.Message}); settings last this run only and the log goes to the console");
            return new ProfileSession(paths, null, StoredSettings.InMemory());
        }

        var logFile = new FileLogSink(paths.LogFile);
        if (logFile.IsOpen)
        {
            Log.AddSink(logFile);
        }
        else
        {
            Log.Warning("settings", $"cannot write the log file {paths.LogFile} ({logFile.OpenError}); logging to the console only");
            logFile = null;
        }
        Log.Info("settings", $"profile '{paths.Name}' in {paths.Folder}");
        return new ProfileSession(paths, logFile, StoredSettings.Open(paths.Folder));
    }

    /// <summary>Gives the runtime this profile's stored settings (saved on the way and at shutdown).</summary>
    public SettingsSystem Install(Runtime runtime) => runtime.AddSystem(new SettingsSystem(Settings));

    public void Dispose()
    {
        if (_logFile is null)
            return;
        Log.RemoveSink(_logFile);
        _logFile.Dispose();
    }
}
