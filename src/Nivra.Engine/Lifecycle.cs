/*
 * Drives components through Awake, OnEnable, Start, the per-frame calls, OnDisable and OnDestroy,
 * with the progress kept in flags on the component itself. Activating or enabling goes through
 * Wake and then Enable, which only queues the component; RunStarts later moves it into the update
 * lists and calls Start. Disabling clears IsLive at once, so the run loops skip the entry until
 * Compact removes it. Exceptions from callbacks are logged and swallowed, so one failing component
 * does not stop the rest.
 */
using Nivra.Engine.Logging;

namespace Nivra.Engine;

/// <summary>
/// Keeps each component's lifecycle state and the lists of components that get per-frame calls.
/// Components that become live during a frame join the lists (and get Start) on the next frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _lateUpdate = new();
    /// <summary>
    /// Live components waiting for RunStarts; held apart so that the update lists do not grow while
    /// RunList walks them.
    /// </summary>
    private readonly List<Component> _joining = new();
    private List<Component> _startQueue = new();
    private List<Component> _startSwap = new();
    /// <summary>
    /// Set by Disable and DestroyComponent, so Compact can skip its scan when nothing has gone
    /// dead.
    /// </summary>
    private bool _listsHaveDeadEntries;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int UpdateCount => _update.Count;

    public void ComponentAdded(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy)
            return;
        Wake(component);
        if (component.Enabled)
            Enable(component);
    }

    public void ObjectActivated(GameObject gameObject)
    {
        foreach (var component in Snapshot(gameObject))
        {
            // An Awake or OnEnable in this loop may deactivate the object again; the remaining
            // components then wait for the next activation.
            if (!gameObject.ActiveInHierarchy)
                return;
            Wake(component);
            if (component.Enabled && !component.IsLive)
                Enable(component);
        }
    }

    public void ObjectDeactivated(GameObject gameObject)
    {
        foreach (var component in Snapshot(gameObject))
        {
            if (component.IsLive)
                Disable(component);
            // Runs for components that are not live too, and after OnDisable, so a sequence
            // started there is stopped as well. EnabledChanged makes no such call.
            _runtime.Sequences.StopAll(component);
        }
    }

    public void EnabledChanged(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy || component.IsDestroyed)
            return;
        if (component.Enabled && !component.IsLive)
        {
            Wake(component);
            Enable(component);
        }
        else if (!component.Enabled && component.IsLive)
        {
            Disable(component);
        }
    }

    /// <summary>Frame start: components that became live last frame join the lists and start.</summary>
    public void RunStarts()
    {
        foreach (var component in _joining)
        {
            if (!component.IsLive)
            {
                // Clearing the flag lets a later Enable queue the component again; left true, it
                // would never reach the update lists.
                component.Listed = false;
                continue;
            }
            if (component.Traits.HasUpdate) _update.Add(component);
            if (component.Traits.HasFixedUpdate) _fixedUpdate.Add(component);
            if (component.Traits.HasLateUpdate) _lateUpdate.Add(component);
        }
        _joining.Clear();

        (_startQueue, _startSwap) = (_startSwap, _startQueue);
        // The swap leaves an empty queue for components enabled inside a Start call, so this
        // loop's list is not modified and they start on the next run.
        foreach (var component in _startSwap)
        {
            if (!component.IsLive || component.Started)
                continue;
            // Set before the call, so a Start that throws is not retried and the component still
            // gets its updates.
            component.Started = true;
            Call(component, static c => c.Start(), "Start");
        }
        _startSwap.Clear();
    }

    public void RunFixedUpdate() => RunList(_fixedUpdate, Phase.Fixed);

    public void RunUpdate() => RunList(_update, Phase.Update);

    public void RunLateUpdate() => RunList(_lateUpdate, Phase.Late);

    /// <summary>Runs the destroy lifecycle of one component (disable, destroy) and detaches it.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.IsLive)
            Disable(component);
        _runtime.Sequences.StopAll(component);
        _runtime.DelayedCalls.Cancel(component, null);
        // A component whose object was never active had no Awake, so it gets no OnDestroy either.
        if (component.Awoken)
            Call(component, static c => c.OnDestroy(), "OnDestroy");
        component.IsDestroyed = true;
        _listsHaveDeadEntries = true;
    }

    /// <summary>Removes dead entries once per frame so the lists stay short without allocating.</summary>
    public void Compact()
    {
        if (!_listsHaveDeadEntries)
            return;
        _update.RemoveAll(Unlist);
        _fixedUpdate.RemoveAll(Unlist);
        _lateUpdate.RemoveAll(Unlist);
        _listsHaveDeadEntries = false;
    }

    public IEnumerable<Component> LiveComponents()
    {
        foreach (var root in _runtime.Scenes.AllRoots())
        {
            foreach (var component in root.GetComponentsInChildren<Component>())
            {
                if (component.IsLive)
                    yield return component;
            }
        }
    }

    private void Wake(Component component)
    {
        if (component.Awoken)
            return;
        component.Awoken = true;
        Call(component, static c => c.Awake(), "Awake");
    }

    private void Enable(Component component)
    {
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            return;
        component.IsLive = true;
        // A component re-enabled before the lists were compacted is still in them.
        if (!component.Listed)
        {
            component.Listed = true;
            _joining.Add(component);
        }
        // Disabling and re-enabling before RunStarts queues the component twice; the Started check
        // there drops the second entry.
        if (!component.Started)
            _startQueue.Add(component);
        Call(component, static c => c.OnEnable(), "OnEnable");
    }

    private void Disable(Component component)
    {
        component.IsLive = false;
        _listsHaveDeadEntries = true;
        Call(component, static c => c.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Decides by IsLive, not Listed, because a component can sit in all three lists and has to be
    /// removed from each.
    /// </summary>
    private static bool Unlist(Component component)
    {
        if (component.IsLive)
            return false;
        component.Listed = false;
        return true;
    }

    private void RunList(List<Component> list, Phase phase)
    {
        // Callbacks that enable or disable components leave this list's length alone: it grows
        // only in RunStarts and shrinks only in Compact.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var component = list[i];
            // A listed component can be live but not started: another's Start disabled it before
            // its turn, then it was enabled again. It waits for the next RunStarts.
            if (!component.IsLive || !component.Started)
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: component.FixedUpdate(); break;
                    case Phase.Update: component.Update(); break;
                    default: component.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Report(component, phase.ToString(), ex);
            }
        }
    }

    private static void Call(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception ex)
        {
            Report(component, stepName, ex);
        }
    }

    private static void Report(Component component, string step, Exception ex) =>
        Log.Error("component", $"{component.GetType().Name}.{step} on '{component.GameObject.Name}' threw", ex);

    /// <summary>
    /// Copies the list, since callbacks may add or remove components during the walk.
    /// </summary>
    private static Component[] Snapshot(GameObject gameObject) => gameObject.Components.ToArray();

    /// <summary>
    /// The member names appear in the error log as the failing step.
    /// </summary>
    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }
}
