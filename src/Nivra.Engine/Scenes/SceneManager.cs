/*
 * Queues scene loads and unloads and carries them out when Runtime.Frame calls ProcessRequests. A
 * load looks up the registered builder, tears down the old scenes in Single mode, then runs the
 * builder with _building set, so that SceneForNewObjects answers the scene under construction.
 * Lookups by path or tag walk the roots of the loaded scenes, then the persistent ones, and pass
 * over inactive branches.
 */
using Nivra.Engine.Logging;

namespace Nivra.Engine.Scenes;

/// <summary>
/// Scenes are registered by name with a builder that creates their objects. Loads and unloads are
/// queued and carried out at the start of the next frame, before any Start runs.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    /// <summary>
    /// Requests in call order; a null mode marks an unload.
    /// </summary>
    private readonly List<(SceneOperation Operation, LoadSceneMode? Mode)> _requests = new();
    private Scene? _building;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(PersistentSceneName, isPersistent: true);
        ActiveScene = new Scene("Untitled");
        // Gives ActiveScene a value before the first load. Persistent stays out of this list, so a
        // Single load does not tear it down.
        _loaded.Add(ActiveScene);
    }

    /// <summary>Where objects kept across loads live. Not part of <see cref="LoadedScenes"/>.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene new objects go into (unless a scene is being built).</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Registering a name again replaces its builder.
    /// </summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// An additive load can repeat a name; this answers the earliest loaded one, which is also the
    /// one UnloadScene removes.
    /// </summary>
    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    public void SetActiveScene(Scene scene)
    {
        // Ignores a scene that is not in the list, such as Persistent or one already unloaded.
        if (_loaded.Contains(scene))
            ActiveScene = scene;
    }

    /// <summary>
    /// An unregistered name is not refused here; it shows up later as the operation's Error.
    /// </summary>
    public SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = new SceneOperation(name);
        _requests.Add((operation, mode));
        return operation;
    }

    public SceneOperation UnloadScene(string name)
    {
        var operation = new SceneOperation(name);
        _requests.Add((operation, null));
        return operation;
    }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// Expects a root: a child would be listed among the persistent roots while still attached to
    /// its parent.
    /// </summary>
    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene.IsPersistent)
            return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        // AddRoot changed the root alone, so the whole subtree is updated here.
        SetSceneRecursive(root.Transform, Persistent);
    }

    /// <summary>Roots of every loaded scene, then the persistent ones.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        // Iterates over copies because Shutdown destroys the roots as it walks, which removes them
        // from the live lists.
        foreach (var scene in _loaded.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
                yield return root;
        }
        foreach (var root in Persistent.Roots.ToArray())
            yield return root;
    }

    internal GameObject? FindActive(string path)
    {
        // For "A/B/C", finds an active "A" at any depth, then resolves "B/C" from its transform.
        // If that fails or the result is inactive, the search goes on with the next root.
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in AllRoots())
        {
            var found = FindActiveByName(root, first);
            if (found is null)
                continue;
            if (slash < 0)
                return found;
            var rest = found.Transform.Find(path[(slash + 1)..]);
            if (rest is not null && rest.GameObject.ActiveInHierarchy)
                return rest.GameObject;
        }
        return null;
    }

    internal GameObject? FindActiveWithTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var found = FindActive(root, g => g.Tag == tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Frame start: carries out the loads and unloads requested before this frame.</summary>
    internal void ProcessRequests()
    {
        if (_requests.Count == 0)
            return;
        // Copied and cleared first, so a request made by a builder or event handler during this
        // pass waits for the next frame.
        var requests = _requests.ToArray();
        _requests.Clear();
        foreach (var (operation, mode) in requests)
        {
            string? error = mode is null ? Unload(operation.SceneName) : Load(operation.SceneName, mode.Value);
            if (error is not null)
                Log.Error("scene", error);
            operation.Finish(error);
        }
    }

    private string? Load(string name, LoadSceneMode mode)
    {
        if (!_builders.TryGetValue(name, out var build))
            return $"no scene named '{name}' is registered";
        var loaded = new Scene(name);
        if (mode == LoadSceneMode.Single)
        {
            // Objects made while the old scenes go (by an OnDestroy) belong to the new one.
            ActiveScene = loaded;
            // Walks a copy because Unload removes from _loaded; replacing keeps it from choosing
            // another active scene.
            foreach (var scene in _loaded.ToArray())
                Unload(scene, replacing: true);
        }
        _loaded.Add(loaded);
        // Set again for Single because code run during the teardown may have called
        // SetActiveScene.
        if (mode == LoadSceneMode.Single || _loaded.Count == 1)
            ActiveScene = loaded;
        _building = loaded;
        try
        {
            build(loaded);
        }
        catch (Exception ex)
        {
            // The scene stays loaded with whatever was built before the exception, SceneLoaded is
            // still raised, and the operation finishes without an Error.
            Log.Error("scene", $"building scene '{name}' failed", ex);
        }
        finally
        {
            // Cleared even after a failure; otherwise later objects would keep going into this
            // scene instead of the active one.
            _building = null;
        }
        Log.Info("scene", $"loaded '{name}' ({mode})");
        SceneLoaded?.Invoke(loaded, mode);
        return null;
    }

    private string? Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
            return $"cannot unload '{name}': it is not loaded";
        Unload(scene, replacing: false);
        return null;
    }

    private void Unload(Scene scene, bool replacing)
    {
        // Chosen before the teardown, so objects made by an OnDestroy land in a scene that stays.
        if (ActiveScene == scene && !replacing)
            ActiveScene = _loaded.Find(s => s != scene) ?? NewEmptyScene();
        foreach (var root in scene.Roots.ToArray())
            _runtime.DestroyNow(root);
        scene.IsLoaded = false;
        // Removed after the destroys, so OnDestroy code still finds the scene by name, while
        // SceneUnloaded handlers no longer do.
        _loaded.Remove(scene);
        Log.Info("scene", $"unloaded '{scene.Name}'");
        SceneUnloaded?.Invoke(scene);
    }

    private Scene NewEmptyScene()
    {
        var scene = new Scene("Untitled");
        _loaded.Add(scene);
        return scene;
    }

    private static GameObject? FindActiveByName(GameObject root, string name) => FindActive(root, g => g.Name == name);

    /// <summary>
    /// Depth-first, testing a parent before its children and siblings in order; an inactive object
    /// ends the search of its whole branch.
    /// </summary>
    private static GameObject? FindActive(GameObject gameObject, Func<GameObject, bool> match)
    {
        if (!gameObject.ActiveInHierarchy)
            return null;
        if (match(gameObject))
            return gameObject;
        for (int i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            var found = FindActive(gameObject.Transform.GetChild(i).GameObject, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void SetSceneRecursive(Transform transform, Scene scene)
    {
        transform.GameObject.Scene = scene;
        for (int i = 0; i < transform.ChildCount; i++)
            SetSceneRecursive(transform.GetChild(i), scene);
    }
}
