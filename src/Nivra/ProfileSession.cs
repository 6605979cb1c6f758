using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;
using Nivra.Engine.Resources;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>
/// What one profile brings to a run: its folder, its log file and its stored settings. A folder
/// that cannot be used still lets the game run, logging to the console and keeping settings in
/// memory, with the cause logged.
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

    public static ProfileSession Open(string profile)
    {
        var paths = ProfilePaths.For(profile);
        try
        {
            paths.EnsureCreated();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("app", $"cannot use the profile folder {paths.Folder} ({ex.Message}); settings last this run only and the log goes to the console");
            return new ProfileSession(paths, null, StoredSettings.InMemory());
        }

        var logFile = new FileLogSink(paths.LogFile);
        if (logFile.IsOpen)
            Log.AddSink(logFile);
        else
            Log.Warning("app", $"cannot write the log file {paths.LogFile} ({logFile.OpenError}); logging to the console only");
        Log.Info("app", $"profile '{profile}' in {paths.Folder}");
        return new ProfileSession(paths, logFile.IsOpen ? logFile : null, StoredSettings.Open(paths.Folder));
    }

    /// <summary>Adds the engine services every run needs: stored settings, application control, resources.</summary>
    public void Install(Runtime runtime, ILinkOpener? linkOpener)
    {
        runtime.AddSystem(new SettingsSystem(Settings));
        runtime.AddSystem(new ApplicationSystem(linkOpener));
        runtime.AddSystem(new ResourceRegistry());
    }

    public void Dispose()
    {
        if (_logFile is null)
            return;
        Log.RemoveSink(_logFile);
        _logFile.Dispose();
    }
}
