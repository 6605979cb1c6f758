using Nivra.Engine.Logging;
using Nivra.Engine.Threading;
using Nivra.Engine.Timing;

namespace Nivra.Engine;

/// <summary>
/// One running game world: its clock, scenes, objects and systems, advanced one frame at a time on
/// the main thread by a host. The host makes its runtime <see cref="Current"/> so component code can
/// reach it through static helpers such as <see cref="Time"/> and <see cref="GameObject.Find"/>.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? _current;

    // Set while a worker thread steps this runtime beside others (see RunOnThisThread); it wins
    // over the process-wide current runtime on that thread only.
    [ThreadStatic]
    private static Runtime? _threadCurrent;

    private readonly List<EngineSystem> _systems = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(GameObject Target, double DueTime)> _delayedDestroys = new();

    public Runtime()
    {
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        DelayedCalls = new DelayedCalls(Clock);
        Sequences = new Sequences(Clock);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue();
    }

    /// <summary>The runtime being driven on this thread: the one a worker steps, else the process's current one.</summary>
    public static Runtime? Current => _threadCurrent ?? _current;

    public static Runtime Require =>
        Current ?? throw new InvalidOperationException("no engine runtime is running; create a host first");

    public Clock Clock { get; }

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; }

    public DelayedCalls DelayedCalls { get; }

    public Sequences Sequences { get; }

    /// <summary>Set when the application lost focus or was paused (see <see cref="SetApplicationPaused"/>).</summary>
    public bool IsApplicationPaused { get; private set; }

    internal Lifecycle Lifecycle { get; }

    public void MakeCurrent()
    {
        // Inside RunOnThisThread a world stays current on its own thread and leaves the others' alone.
        if (_threadCurrent is not null)
            _threadCurrent = this;
        else
            _current = this;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with this runtime current on the calling thread only, so
    /// several worlds can be stepped at once on different threads (each by one thread at a time).
    /// </summary>
    public void RunOnThisThread(Action action)
    {
        var outer = _threadCurrent;
        _threadCurrent = this;
        try
        {
            action();
        }
        finally
        {
            _threadCurrent = outer;
        }
    }

    /// <summary>True when a system draws the scene (a window); headless worlds skip render-only content.</summary>
    public bool DrawsScene => _systems.Exists(s => s.DrawsScene);

    public void ClearCurrent()
    {
        if (_threadCurrent == this)
            _threadCurrent = null;
        if (_current == this)
            _current = null;
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
                return match;
        }
        return null;
    }

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"the runtime has no {typeof(T).Name}");

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsApplicationPaused == paused)
            return;
        IsApplicationPaused = paused;
        foreach (var component in Lifecycle.LiveComponents().ToArray())
        {
            try
            {
                component.OnApplicationPause(paused);
            }
            catch (Exception ex)
            {
                Log.Error("component", $"{component.GetType().Name}.OnApplicationPause on '{component.GameObject.Name}' threw", ex);
            }
        }
    }

    /// <summary>Destroys every object and shuts the systems down.</summary>
    public void Shutdown()
    {
        foreach (var root in Scenes.AllRoots().ToArray())
            DestroyNow(root);
        foreach (var system in _systems)
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception ex)
            {
                Log.Error("engine", $"{system.GetType().Name} failed to shut down", ex);
            }
        }
        ClearCurrent();
    }
}
