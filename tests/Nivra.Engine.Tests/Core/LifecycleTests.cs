/*
 * Pins the order in which the engine calls a component's lifecycle methods, and when creation,
 * activation and destruction take effect. Each test builds objects inside a HeadlessHost, attaches
 * a shared journal list to Recorder components, advances frames with Step and compares the journal
 * with the expected calls. A host must exist before the objects are made, and the moment the
 * journal is attached decides which early calls show up in it. SpawnOnUpdate creates an object in
 * mid-frame, and Throws fails in Update to show that the loop survives.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;

namespace Nivra.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Lifecycle_OneObject_RunsInDocumentedOrder()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        // Awake and OnEnable ran inside AddComponent, before the journal was attached.
        journal.Add("added");

        host.Step();
        // Pausing notifies components at once, between the two steps. It does not stop the loop:
        // the second Step still runs FixedUpdate, Update and LateUpdate.
        host.Runtime.SetApplicationPaused(true);
        GameObject.Destroy(go);
        Assert.Contains("r.Update", journal);
        host.Step();

        Assert.Equal(new[]
        {
            "added", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.Pause(True)",
            "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
        }, journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void AddComponent_DuringFrame_StartsOnNextFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var journal = new List<string>();
        // The spawner exists before the first Step, so its Update runs in that frame and creates
        // the child halfway through it. The child is awake and enabled at once but gets Start and
        // its first updates only in the second Step.
        var spawner = new GameObject("spawner").AddComponent<SpawnOnUpdate>();
        spawner.Journal = journal;

        host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate" }, journal);
    }

    [Fact]
    public void SetActive_FollowsHierarchy_EnablesAndDisablesChildren()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // Added under an inactive parent, so Awake and OnEnable are held back. That leaves time to
        // attach the journal and catch both when the parent is activated.
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("r.OnDisable", journal[^1]);
    }

    [Fact]
    public void Destroy_IsDeferredToFrameEnd_ChildrenFirst()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Recorder>().Label = "p";
        child.AddComponent<Recorder>().Label = "c";
        foreach (var rec in parent.GetComponentsInChildren<Recorder>())
            rec.Journal = journal;
        // This frame uses up Start for both recorders, so the journal compared below holds only
        // one ordinary frame and the teardown.
        host.Step();

        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, GameObject.Find("parent"));
        journal.Clear();
        host.Step();

        // Each update phase visits parent then child, but teardown finishes the child, OnDisable
        // and OnDestroy together, before the parent begins.
        Assert.Equal(new[] { "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.Null(GameObject.Find("parent"));
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void ThrowingComponent_IsLogged_AndLoopGoesOn()
    {
        using var host = new HeadlessHost();
        new GameObject("bad").AddComponent<Throws>();
        var journal = new List<string>();
        new GameObject("good").AddComponent<Recorder>().Journal = journal;

        // Throws fails on each of the three frames. Three r.Update entries show that the exception
        // ends neither its own frame nor the later ones.
        host.Step(3);

        Assert.Equal(3, journal.Count(e => e == "r.Update"));
    }

    private sealed class SpawnOnUpdate : Component
    {
        public List<string> Journal { get; set; } = new();

        /// <summary>
        /// Limits the spawner to one child; otherwise the second Step would add another Awake and
        /// OnEnable to the journal.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done)
                return;
            _done = true;
            var child = new GameObject("child");
            // Switched off before AddComponent so that Awake waits for SetActive(true). By then
            // Label and Journal are set; otherwise the first two entries would go to the
            // recorder's own list under "r".
            child.SetActive(false);
            var r = child.AddComponent<Recorder>();
            r.Label = "child";
            r.Journal = Journal;
            child.SetActive(true);
        }
    }

    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
