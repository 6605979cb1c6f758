/*
 * Checks when settings reach the disk: on a timer, on shutdown, and across two runs of a profile.
 * SettingsSystem is given a StoredSettings and serves it through the static Settings facade while
 * the host runs. Tests reopen the folder with a second StoredSettings to see what was really
 * written, not what is held in memory. The last tests cover ProfileSession, which joins the
 * settings with a log file.
 */
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Storage;

namespace Nivra.Engine.Tests.Storage;

public sealed class SettingsSystemTests
{
    [Fact]
    public void ChangedValues_ReachTheDiskAfterTheAutoSaveInterval_WithoutShutdown()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.Runtime.AddSystem(new SettingsSystem(StoredSettings.Open(folder.Path)) { AutoSaveSeconds = 2f });
        host.Step();

        Settings.SetInt("drift_money", 40);
        // Four frames of 0.25 s make 1 s since the change, short of the 2 s interval; the next
        // four complete it.
        host.Step(4);
        Assert.False(StoredSettings.Open(folder.Path).HasKey("drift_money"));
        host.Step(4);

        // As if the game crashed now: the coins are already on disk.
        Assert.Equal(40, StoredSettings.Open(folder.Path).GetInt("drift_money"));
        Assert.False(Settings.Store.HasUnsavedChanges);
    }

    [Fact]
    public void Shutdown_SavesWhatIsLeft()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost())
        {
            // An interval of 0 turns auto-save off: even after 100 frames no file exists.
            host.Runtime.AddSystem(new SettingsSystem(StoredSettings.Open(folder.Path)) { AutoSaveSeconds = 0 });
            Settings.SetFloat("EffectsVolume", 0.75f);
            Assert.Equal(0.75f, Settings.GetFloat("EffectsVolume", 0.5f));
            host.Step(100);
            Assert.False(File.Exists(Path.Combine(folder.Path, StoredSettings.FileName)));
        }

        // Reopened only after the using block, since disposing the host is what triggers the save.
        Assert.Equal(0.75f, StoredSettings.Open(folder.Path).GetFloat("EffectsVolume"));
    }

    [Fact]
    public void FailingAutoSave_IsRetriedLater_NotEveryFrame()
    {
        using var folder = new TempFolder();
        var blocked = folder.File("blocked");
        // A plain file stands where the folder should be, so every save fails.
        File.WriteAllText(blocked, "");
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.Runtime.AddSystem(new SettingsSystem(StoredSettings.Open(blocked)) { AutoSaveSeconds = 1f });
        using var log = new LogCapture();

        Settings.SetInt("PlayerMoney", 1);
        // 40 frames are 10 s, so retrying at the normal 1 s interval would log about ten errors
        // instead of one.
        host.Step(40);

        // One failure at 1 s, the retry 30 s later is still ahead.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not save"));
    }

    [Fact]
    public void Facade_WithoutAProfile_KeepsValuesInMemory_WithAWarning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        // No SettingsSystem was added, so the facade falls back to a store without a file.
        Settings.SetString("UserName", "guest");

        Assert.Equal("guest", Settings.GetString("UserName"));
        Assert.Null(Settings.Store.FilePath);
        Assert.True(log.Has(LogLevel.Warning, "in memory only"));
    }

    [Fact]
    public void ProfileSession_LogsToTheProfileFile_AndKeepsSettingsAcrossRuns()
    {
        using var folder = new TempFolder();
        var paths = ProfilePaths.For("second", folder.Path);
        string deviceId;
        // Disposal runs in reverse: the host goes first and saves the settings while the session's
        // log file is still open, so the shutdown message below gets into it.
        using (var session = ProfileSession.Open(paths))
        using (var host = new HeadlessHost())
        {
            session.Install(host.Runtime);
            Settings.SetInt("LoginType", 2);
            deviceId = Settings.DeviceId;
            Log.Info("test", "hello from the first run");
        }

        // Opening the same paths again stands for the second run of the game.
        using var again = ProfileSession.Open(paths);

        Assert.True(again.LogsToFile);
        Assert.Equal(2, again.Settings.GetInt("LoginType"));
        Assert.Equal(deviceId, again.Settings.DeviceId);
        var log = File.ReadAllText(paths.LogFile);
        Assert.Contains("hello from the first run", log);
        Assert.Contains("saved stored settings on shutdown", log);
        // The device id identifies an installation, so it must stay out of the log.
        Assert.DoesNotContain(deviceId, log);
    }

    [Fact]
    public void ProfileSession_UnusableFolder_StillRuns_WithSettingsInMemory()
    {
        using var folder = new TempFolder();
        // The data root is a file, so no profile folder can be made beneath it.
        File.WriteAllText(folder.File("profiles"), "");
        // Opened before the session, because the error is logged while Open runs.
        using var log = new LogCapture();

        using var session = ProfileSession.Open(ProfilePaths.For("default", folder.File("profiles")));

        Assert.False(session.LogsToFile);
        Assert.Null(session.Settings.FilePath);
        Assert.True(log.Has(LogLevel.Error, "cannot use the profile folder"));
    }
}
