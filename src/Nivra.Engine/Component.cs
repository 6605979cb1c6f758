using System.Collections;
using Nivra.Engine.Physics;
using Nivra.Engine.Timing;

namespace Nivra.Engine;

/// <summary>
/// Behaviour attached to an object. Override the lifecycle methods you need; the runtime calls them
/// on the main thread in the order documented in docs/engine.md: awake, enable, start, fixed update,
/// update, late update, disable, destroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>A disabled component gets no updates; enabling calls OnEnable when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            GameObject.Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyPending && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyPending { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool IsLive { get; set; }

    /// <summary>True while the component sits in the runtime's per-frame lists.</summary>
    internal bool Listed { get; set; }

    internal ComponentTraits Traits { get; private set; } = null!;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // Delayed calls by method name: the method must take no arguments; it runs on the main thread
    // after the frame's updates once its game time is due.

    /// <summary>Calls the named method of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        GameObject.Runtime.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds: 0f);

    /// <summary>Calls the named method after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        GameObject.Runtime.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public bool IsInvoking(string methodName) => GameObject.Runtime.DelayedCalls.IsPending(this, methodName);

    public bool IsInvoking() => GameObject.Runtime.DelayedCalls.IsPending(this, null);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => GameObject.Runtime.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameObject.Runtime.DelayedCalls.Cancel(this, methodName);

    // Step sequences: run at once up to their first wait, then resume on later frames. They stop
    // when the component is destroyed or its object is deactivated.

    public Sequence StartCoroutine(IEnumerator routine) => GameObject.Runtime.Sequences.Start(this, routine);

    public void StopCoroutine(Sequence? sequence) => sequence?.Stop();

    public void StopAllCoroutines() => GameObject.Runtime.Sequences.StopAll(this);

    /// <summary>Called once when the component is added to an active object (or the object first becomes active).</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, at the start of the first frame after the component became live.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every fixed step (<see cref="Time.FixedDeltaTime"/> of game time), before physics.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>True when the application loses focus or is paused, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called every physics step while the contact lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        Traits = ComponentTraits.Of(GetType());
    }
}
