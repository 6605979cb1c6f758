/*
 * Checks loading and unloading of scenes registered by name on a headless host. LoadScene and
 * UnloadScene only queue the work and return an operation; the next Step carries it out, so each
 * test steps before it looks at the result. NewHost registers three scenes whose root objects
 * write their lifecycle events to a journal, which shows what was started or destroyed. Other
 * tests cover persistent objects, objects born during an unload, and unknown names.
 */
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Scenes;
using Nivra.Engine.Tests.Core;

namespace Nivra.Engine.Tests.Scenes;

public sealed class SceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The journal is shared by all three
    /// scenes, so entries are told apart by their label, as in MapScene.Start.
    /// </summary>
    private static HeadlessHost NewHost(List<string> journal)
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "Start", "MapScene", "GaragSecene" })
        {
            // The builder runs when the scene is loaded, not here. Each pass of the foreach has
            // its own name variable, so every builder keeps the right one.
            host.Runtime.Scenes.Register(name, scene =>
            {
                var root = new GameObject(name + "Root");
                root.AddComponent<Recorder>().Label = name;
                root.GetComponent<Recorder>()!.Journal = journal;
            });
        }
        return host;
    }

    [Fact]
    public void Load_CompletesOnTheNextFrame_NotWhenRequested()
    {
        var journal = new List<string>();
        using var host = NewHost(journal);
        var completed = new List<string>();

        var operation = host.Runtime.Scenes.LoadScene("MapScene");
        // Subscribing after the request is early enough, because the operation cannot complete
        // before the next frame.
        operation.Completed += op => completed.Add(op.SceneName);

        Assert.False(operation.IsDone);
        Assert.Null(GameObject.Find("MapSceneRoot"));
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Null(operation.Error);
        Assert.Equal(new[] { "MapScene" }, completed);
        Assert.Equal("MapScene", GameObject.Find("MapSceneRoot")!.Scene.Name);
        // Built before the frame's Starts, so its objects start and update that same frame.
        Assert.Contains("MapScene.Start", journal);
    }

    [Fact]
    public void Additive_LoadsBeside_AndUnloadDestroysOnlyThatScene()
    {
        var journal = new List<string>();
        using var host = NewHost(journal);
        host.Runtime.Scenes.LoadScene("MapScene");
        host.Step();

        host.Runtime.Scenes.LoadScene("GaragSecene", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(new[] { "MapScene", "GaragSecene" }, host.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // An additive load does not change the active scene.
        Assert.Equal("MapScene", host.Runtime.Scenes.ActiveScene.Name);

        host.Runtime.Scenes.UnloadScene("GaragSecene");
        host.Step();

        Assert.False(host.Runtime.Scenes.IsLoaded("GaragSecene"));
        Assert.Null(GameObject.Find("GaragSeceneRoot"));
        Assert.NotNull(GameObject.Find("MapSceneRoot"));
        Assert.Contains("GaragSecene.OnDestroy", journal);
        Assert.DoesNotContain("MapScene.OnDestroy", journal);
    }

    [Fact]
    public void Single_ReplacesEveryScene_ButKeepsPersistentObjects()
    {
        var journal = new List<string>();
        using var host = NewHost(journal);
        host.Runtime.Scenes.LoadScene("Start");
        host.Step();
        var managers = new GameObject("Managers");
        var child = new GameObject("Language");
        child.Transform.SetParent(managers.Transform);
        // Called on the child, yet the asserts below show that the whole hierarchy is kept: its
        // root Managers survives and moves to the persistent scene.
        GameObject.DontDestroyOnLoad(child);
        host.Runtime.Scenes.LoadScene("GaragSecene", LoadSceneMode.Additive);
        host.Step();

        // The default mode is single, so this replaces both Start and the additive GaragSecene.
        host.Runtime.Scenes.LoadScene("MapScene");
        host.Step();

        Assert.Equal(new[] { "MapScene" }, host.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Null(GameObject.Find("StartRoot"));
        Assert.Null(GameObject.Find("GaragSeceneRoot"));
        // The same instance must be found under its old path, so it was neither rebuilt nor
        // detached from its parent.
        Assert.Same(child, GameObject.Find("Managers/Language"));
        Assert.False(managers.IsDestroyed);
        Assert.True(managers.Scene.IsPersistent);
        // The persistent scene is kept apart and does not appear among the loaded ones.
        Assert.DoesNotContain(host.Runtime.Scenes.Persistent, host.Runtime.Scenes.LoadedScenes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObjectMadeWhileItsSceneUnloads_LandsInALoadedScene_NotInTheUnloadedOne(bool single)
    {
        var journal = new List<string>();
        using var host = NewHost(journal);
        host.Runtime.Scenes.Register("Leaves", scene => new GameObject("leaver").AddComponent<SpawnOnDestroy>());
        host.Runtime.Scenes.LoadScene("Leaves");
        host.Step();

        // A single load removes Leaves as part of loading MapScene. In the other case MapScene is
        // loaded a frame earlier, so a loaded scene is there to take the new object when Leaves
        // goes.
        if (single)
            host.Runtime.Scenes.LoadScene("MapScene");
        else
        {
            host.Runtime.Scenes.LoadScene("MapScene", LoadSceneMode.Additive);
            host.Step();
            host.Runtime.Scenes.UnloadScene("Leaves");
        }
        host.Step();

        var left = GameObject.Find("left behind");
        Assert.NotNull(left);
        // Had the object landed in Leaves, its scene would no longer be loaded and the object
        // would belong nowhere.
        Assert.True(left!.Scene.IsLoaded);
        Assert.Contains(left.Scene, host.Runtime.Scenes.LoadedScenes);
    }

    [Theory]
    [InlineData(true, "no scene named 'Nowhere' is registered")]
    [InlineData(false, "cannot unload 'Nowhere': it is not loaded")]
    public void UnknownScene_FailsTheOperation_AndLogsWhy(bool load, string message)
    {
        using var host = NewHost(new List<string>());
        using var log = new LogCapture();

        // An unknown name does not throw here; the failure is read from the operation after the
        // step, which counts as done with Error set.
        var operation = load ? host.Runtime.Scenes.LoadScene("Nowhere") : host.Runtime.Scenes.UnloadScene("Nowhere");
        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(message, operation.Error);
        Assert.True(log.Has(LogLevel.Error, message));
    }

    /// <summary>
    /// Makes a new object while its own scene is being torn down, the moment at which the choice of
    /// scene is delicate.
    /// </summary>
    private sealed class SpawnOnDestroy : Component
    {
        protected override void OnDestroy() => new GameObject("left behind");
    }
}
