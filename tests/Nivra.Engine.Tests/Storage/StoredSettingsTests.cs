/*
 * Checks the store that keeps typed settings and a device id as files in a profile folder. Values
 * change in memory and reach the disk only through Save, so most tests save and then open the
 * folder a second time to read the result. Damaged files are moved aside rather than overwritten,
 * and a failed save keeps its values. The device id has its own file and its own lifetime.
 */
using Nivra.Engine.Logging;
using Nivra.Engine.Storage;

namespace Nivra.Engine.Tests.Storage;

public sealed class StoredSettingsTests
{
    [Fact]
    public void Values_SurviveRestart_WithTheirExactKinds()
    {
        using var folder = new TempFolder();
        var first = StoredSettings.Open(folder.Path);
        first.SetInt("PlayerMoney", 12000);
        first.SetFloat("CameraPlayerHigh", 1.8f);
        // A whole number in a float: without a stored kind, 1 could come back as an int.
        first.SetFloat("MusicVolume", 1f);
        // JSON has no number for NaN, so it needs a form of its own in the file.
        first.SetFloat("odd", float.NaN);
        // The smallest positive float shows that no digits are lost in the text form.
        first.SetFloat("tiny", float.Epsilon);
        first.SetString("UserName", "Ünïcode \"quoted\" سلام");
        first.SetString("empty", "");
        Assert.True(first.Save());

        var second = StoredSettings.Open(folder.Path);

        Assert.Equal(12000, second.GetInt("PlayerMoney"));
        Assert.Equal(1.8f, second.GetFloat("CameraPlayerHigh"));
        Assert.Equal(StoredKind.Float, second.KindOf("MusicVolume"));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.Equal(float.Epsilon, second.GetFloat("tiny"));
        Assert.Equal("Ünïcode \"quoted\" سلام", second.GetString("UserName"));
        Assert.True(second.HasKey("empty"));
        // Loading values from disk must not count as a change.
        Assert.False(second.HasUnsavedChanges);
    }

    [Fact]
    public void Get_WrongKindOrMissingKey_AnswersTheDefault()
    {
        var settings = StoredSettings.InMemory();
        settings.SetFloat("MusicVolume", 0.25f);
        settings.SetInt("LoginType", 2);

        // Kinds are never converted: the float 0.25 is not cut to an int, and the int 2 below is
        // not widened to a float.
        Assert.Equal(7, settings.GetInt("MusicVolume", 7));
        Assert.Equal("none", settings.GetString("LoginType", "none"));
        Assert.Equal(0.5f, settings.GetFloat("LoginType", 0.5f));
        Assert.Equal(3, settings.GetInt("QualityGame", 3));
        Assert.Equal("", settings.GetString("PlayfabID"));
        // Reading with the wrong kind leaves the stored value in place.
        Assert.True(settings.HasKey("MusicVolume"));
    }

    [Fact]
    public void Delete_OneKeyOrAll_IsSaved_AndKeysAreCaseSensitive()
    {
        using var folder = new TempFolder();
        var settings = StoredSettings.Open(folder.Path);
        settings.SetInt("drift_money", 40);
        settings.SetInt("Drift_Money", 1);
        settings.SetInt("rewardAd_count", 3);
        settings.Save();

        settings.DeleteKey("drift_money");
        // The deletion has to be saved as well; otherwise the key would return on the next open.
        settings.Save();
        var reopened = StoredSettings.Open(folder.Path);
        Assert.False(reopened.HasKey("drift_money"));
        Assert.Equal(1, reopened.GetInt("Drift_Money"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.Empty(StoredSettings.Open(folder.Path).Keys);
    }

    /// <summary>
    /// Besides broken syntax, the cases cover a root that is not an object, an unknown format
    /// number, a fraction stored as an int and an unknown type name. One bad value is enough to
    /// reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": 99, \"values\": {}}")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\", \"value\": 1.5}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"double\", \"value\": 1}}}")]
    [InlineData("")]
    public void CorruptFile_StartsEmpty_KeepsTheFileAside_AndWarns(string content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(folder.File(StoredSettings.FileName), content);

        var settings = StoredSettings.Open(folder.Path);

        Assert.Empty(settings.Keys);
        Assert.True(log.Has(LogLevel.Warning, "kept it as"));
        // The suffix after .corrupt- varies, so the file is found by pattern; Single also proves
        // that just one was made.
        var aside = Directory.GetFiles(folder.Path, StoredSettings.FileName + ".corrupt-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));

        settings.SetInt("PlayerMoney", 5);
        Assert.True(settings.Save());
        Assert.Equal(5, StoredSettings.Open(folder.Path).GetInt("PlayerMoney"));
        // Saving and reopening left the set-aside file unchanged and added no second one.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "*.corrupt-*"))));
    }

    [Fact]
    public void MissingFolder_StartsEmpty_AndSaveCreatesIt()
    {
        using var folder = new TempFolder();
        // Two folder levels are missing, and Save has to create both.
        var profile = Path.Combine(folder.Path, "profiles", "second");

        var settings = StoredSettings.Open(profile);
        Assert.Empty(settings.Keys);
        settings.SetString("LoginType", "x");

        Assert.True(settings.Save());
        Assert.True(File.Exists(Path.Combine(profile, StoredSettings.FileName)));
        // No temporary file may be left behind by a successful save.
        Assert.Empty(Directory.GetFiles(profile, "*.tmp"));
    }

    [Fact]
    public void Save_WhenFolderCannotBeWritten_ReturnsFalse_KeepsValues_AndRetries()
    {
        using var folder = new TempFolder();
        // A file where the profile folder should be makes every write fail, as a read-only disk would.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "");
        var settings = StoredSettings.Open(blocked);
        using var log = new LogCapture();
        settings.SetInt("PlayerMoney", 9);

        Assert.False(settings.Save());
        Assert.True(log.Has(LogLevel.Error, "could not save"));
        // The values stay marked as unsaved, so a later Save tries again.
        Assert.True(settings.HasUnsavedChanges);
        Assert.Equal(9, settings.GetInt("PlayerMoney"));
    }

    [Fact]
    public void DeviceId_IsMadeOnce_SurvivesDeleteAllAndRestart()
    {
        using var folder = new TempFolder();
        var first = StoredSettings.Open(folder.Path);
        var id = first.DeviceId;
        // The id must not be stored among the ordinary keys, or this would wipe it.
        first.DeleteAll();
        first.Save();

        var again = StoredSettings.Open(folder.Path).DeviceId;

        // 32 lowercase hex digits, with no dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, again);
        // The id belongs to the folder: another profile gets another one.
        Assert.NotEqual(id, StoredSettings.Open(Path.Combine(folder.Path, "other")).DeviceId);
    }

    [Fact]
    public void DeviceId_CorruptFile_IsKeptAside_AndReplaced()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(StoredSettings.DeviceIdFileName), "garbage");

        var id = StoredSettings.Open(folder.Path).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The replacement was written to disk, so the second open reads it instead of making a new
        // one.
        Assert.Equal(id, StoredSettings.Open(folder.Path).DeviceId);
        Assert.Single(Directory.GetFiles(folder.Path, StoredSettings.DeviceIdFileName + ".corrupt-*"));
    }
}
