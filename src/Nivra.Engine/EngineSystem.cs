namespace Nivra.Engine;

/// <summary>
/// A subsystem the runtime drives each frame (input, physics, UI events, audio, drawing). Systems
/// run in the order they were added, at fixed points of the frame listed in docs/engine.md.
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime Runtime { get; internal set; } = null!;

    /// <summary>True for a system that draws the scene: without one, content need not build render meshes.</summary>
    public virtual bool DrawsScene => false;

    /// <summary>After the main-thread queue drains, before scene loads and Starts: read input here.</summary>
    protected internal virtual void FrameStart()
    {
    }

    /// <summary>After the components' FixedUpdate of each fixed step: step physics here.</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After LateUpdate: lay out and route UI, update audio.</summary>
    protected internal virtual void LateFrame()
    {
    }

    /// <summary>After LateFrame: draw. Headless hosts draw nothing.</summary>
    protected internal virtual void Render()
    {
    }

    /// <summary>When an object is destroyed, after its components' OnDestroy.</summary>
    protected internal virtual void ObjectDestroyed(GameObject gameObject)
    {
    }

    protected internal virtual void Shutdown()
    {
    }
}
