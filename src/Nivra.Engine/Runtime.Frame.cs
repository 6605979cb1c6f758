using Nivra.Engine.Logging;

namespace Nivra.Engine;

// One frame, in this order:
//  1. the clock advances by the frame time (scaled, capped)
//  2. work posted to the main-thread queue runs
//  3. systems' FrameStart (input)
//  4. scene loads and unloads requested earlier are carried out
//  5. Start of components that became live before this frame
//  6. each due fixed step: FixedUpdate, systems' FixedStep (physics, triggers), fixed-step sequences
//  7. Update
//  8. due delayed calls, then sequences waiting for a frame, a time or a condition
//  9. LateUpdate, then systems' LateFrame (UI, audio)
// 10. systems' Render
// 11. end-of-frame sequences
// 12. deferred destroys (children first), then the per-frame lists are compacted
public sealed partial class Runtime
{
    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(deltaSeconds);
        MainThread.Drain();
        RunSystems(SystemPhase.FrameStart);
        Scenes.ProcessRequests();
        Lifecycle.RunStarts();

        while (Clock.TryBeginFixedStep())
        {
            Lifecycle.RunFixedUpdate();
            RunSystems(SystemPhase.FixedStep);
            Sequences.RunFixedStep();
            Clock.EndFixedStep();
        }

        Lifecycle.RunUpdate();
        DelayedCalls.RunDue();
        Sequences.RunFrame();
        Lifecycle.RunLateUpdate();
        RunSystems(SystemPhase.LateFrame);
        RunSystems(SystemPhase.Render);
        Sequences.RunEndOfFrame();
        RunDestroys();
        Lifecycle.Compact();
    }

    internal void QueueDestroy(GameObject target)
    {
        if (target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        _destroyObjects.Add(target);
    }

    internal void QueueDestroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds <= 0)
            QueueDestroy(target);
        else
            _delayedDestroys.Add((target, Clock.TimeSinceStart + delaySeconds));
    }

    internal void QueueDestroy(Component target)
    {
        if (target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        _destroyComponents.Add(target);
    }

    /// <summary>Runs the destroy lifecycle of an object tree at once: deepest children first.</summary>
    internal void DestroyNow(GameObject target)
    {
        if (target.IsDestroyed)
            return;
        var transform = target.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(transform.GetChild(i).GameObject);

        foreach (var component in target.Components.ToArray())
            Lifecycle.DestroyComponent(component);
        target.MarkDestroyed();
        RunSystems(SystemPhase.ObjectDestroyed, target);

        if (transform.Parent is null)
            target.Scene.RemoveRoot(target);
        else
            transform.Parent.RemoveChildNow(transform);
    }

    private void RunDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].DueTime <= Clock.TimeSinceStart + 1e-9)
            {
                QueueDestroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        if (_destroyComponents.Count > 0)
        {
            foreach (var component in _destroyComponents.ToArray())
            {
                Lifecycle.DestroyComponent(component);
                component.GameObject.RemoveComponentNow(component);
            }
            _destroyComponents.Clear();
        }
        // Destroys queued by OnDestroy handlers run in the same pass.
        for (int i = 0; i < _destroyObjects.Count; i++)
            DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    private void RunSystems(SystemPhase phase, GameObject? destroyed = null)
    {
        // A plain loop with the phase switch inside: no delegate is allocated per frame.
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart: system.FrameStart(); break;
                    case SystemPhase.FixedStep: system.FixedStep(Clock.FixedDeltaTime); break;
                    case SystemPhase.LateFrame: system.LateFrame(); break;
                    case SystemPhase.Render: system.Render(); break;
                    case SystemPhase.ObjectDestroyed: system.ObjectDestroyed(destroyed!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("engine", $"{system.GetType().Name}.{phase} failed", ex);
            }
        }
    }

    private enum SystemPhase
    {
        FrameStart,
        FixedStep,
        LateFrame,
        Render,
        ObjectDestroyed,
    }
}
