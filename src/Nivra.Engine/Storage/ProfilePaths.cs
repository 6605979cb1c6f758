namespace Nivra.Engine.Storage;

/// <summary>
/// Where one profile keeps its files: the user's data folder ($XDG_DATA_HOME, else
/// ~/.local/share), then Nivra/profiles/&lt;profile&gt;. Profile names are limited to letters, digits,
/// '-' and '_' so that a name can never point outside that folder.
/// </summary>
public sealed class ProfilePaths
{
    public const string DefaultProfile = "default";

    public const int MaxNameLength = 64;

    private ProfilePaths(string name, string folder)
    {
        Name = name;
        Folder = folder;
    }

    public string Name { get; }

    /// <summary>The profile's own folder; created by <see cref="EnsureCreated"/>.</summary>
    public string Folder { get; }

    public string SettingsFile => Path.Combine(Folder, StoredSettings.FileName);

    /// <summary>Created once per profile; the device identifier of this installation.</summary>
    public string DeviceIdFile => Path.Combine(Folder, StoredSettings.DeviceIdFileName);

    public string LogFile => Path.Combine(Folder, "nivra.log");

    public string ScreenshotsFolder => Path.Combine(Folder, "screenshots");

    /// <summary>The paths of <paramref name="name"/> under the user's data folder.</summary>
    public static ProfilePaths For(string name) => For(name, DefaultDataRoot(Environment.GetEnvironmentVariable));

    /// <summary>The paths of <paramref name="name"/> under <paramref name="profilesRoot"/> (tests, tools).</summary>
    public static ProfilePaths For(string name, string profilesRoot)
    {
        if (!IsValidName(name))
            throw new ArgumentException(
                $"'{name}' is not a usable profile name: use 1 to {MaxNameLength} letters, digits, '-' or '_'", nameof(name));
        return new ProfilePaths(name, Path.Combine(Path.GetFullPath(profilesRoot), name));
    }

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The folder that holds every profile. A relative $XDG_DATA_HOME is ignored, as the XDG rules
    /// ask, so a stray variable cannot move the data under the working directory.
    /// </summary>
    public static string DefaultDataRoot(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, "Nivra", "profiles");
    }

    /// <summary>Creates the profile folder if needed. Throws IOException or UnauthorizedAccessException.</summary>
    public ProfilePaths EnsureCreated()
    {
        Directory.CreateDirectory(Folder);
        return this;
    }

    public override string ToString() => Folder;
}
