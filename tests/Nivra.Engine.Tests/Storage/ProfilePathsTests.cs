/*
 * Checks how a profile name and a data root become the folder and file paths of a profile. Names
 * are validated before a path is built, and the default root is derived from environment
 * variables.
 */
using Nivra.Engine.Storage;

namespace Nivra.Engine.Tests.Storage;

public sealed class ProfilePathsTests
{
    [Theory]
    [InlineData("default", true)]
    [InlineData("player-2_b", true)]
    [InlineData("..", false)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("/etc", false)]
    [InlineData("a b", false)]
    [InlineData("", false)]
    [InlineData("ä", false)]
    public void ProfileNames_AreLimitedToSafeCharacters(string name, bool valid)
    {
        Assert.Equal(valid, ProfilePaths.IsValidName(name));
        // For must refuse what IsValidName refuses, because the name becomes a folder name and one
        // like ../other would lead out of the root.
        if (!valid)
            Assert.Throws<ArgumentException>(() => ProfilePaths.For(name, "/tmp/profiles"));
    }

    [Fact]
    public void Paths_LieInsideTheProfileFolder()
    {
        var paths = ProfilePaths.For("second", "/data/Nivra/profiles");

        Assert.Equal("/data/Nivra/profiles/second", paths.Folder);
        Assert.Equal("/data/Nivra/profiles/second/settings.json", paths.SettingsFile);
        Assert.Equal("/data/Nivra/profiles/second/nivra.log", paths.LogFile);
        Assert.Equal("/data/Nivra/profiles/second/screenshots", paths.ScreenshotsFolder);
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is ignored and the path under HOME is used instead.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/Nivra/profiles")]
    [InlineData("", "/home/p", "/home/p/.local/share/Nivra/profiles")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/Nivra/profiles")]
    public void DataRoot_FollowsXdgDataHome_ThenHome(string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // The lookup is passed in as a function, so the test does not depend on the variables of
        // the running process.
        Assert.Equal(expected, ProfilePaths.DefaultDataRoot(k => env.GetValueOrDefault(k)));
    }
}
