using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nivra.Engine.Physics;

/// <summary>
/// The physics world (Jitter2) of one runtime. A host adds it once, after the input system:
/// <c>runtime.AddSystem(new PhysicsSystem())</c>. Each fixed step, after the components'
/// FixedUpdate, it takes over transforms that code moved, steps the world, writes dynamic bodies
/// back to their transforms and reports trigger enter / stay / exit. Main thread only.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Layer 2 is left out of queries by default, as "ignore raycast".</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = ~0;

    public const int DefaultQueryLayers = ~(1 << IgnoreRaycastLayer);

    private readonly uint[] _ignoredLayerPairs = new uint[32];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _movedStatics = new();
    private readonly List<Collider> _triggers = new();
    private bool _scanned;

    public PhysicsSystem()
    {
        World = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new LayerFilter(this),
        };
        World.SubstepCount = 1;
        World.SolverIterations = (8, 4);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>The Jitter world, for advanced use (joints); bodies and shapes belong to the components.</summary>
    public World World { get; }

    /// <summary>World gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToJitter();
    }

    /// <summary>Steps the world on Jitter's worker threads (off by default: deterministic, and cheap enough).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    public static PhysicsSystem? Find(Runtime runtime) => runtime.GetSystem<PhysicsSystem>();

    /// <summary>Stops (or restarts) collisions between two layers; queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoredLayerPairs[layerA] |= 1u << layerB;
            _ignoredLayerPairs[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayerPairs[layerA] &= ~(1u << layerB);
            _ignoredLayerPairs[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoredLayerPairs[layerA] & (1u << layerB)) != 0;
    }

    protected internal override void FrameStart()
    {
        EnsureScanned();
        RestorePhysicsPoses();
        // No step is due this frame: the blend still moves on with the frame time.
        if (Runtime.Clock.FixedTime + Runtime.Clock.FixedDeltaTime > Runtime.Clock.TimeSinceStart + 1e-9)
            ShowInterpolatedPoses();
    }

    protected internal override void FixedStep(float deltaTime)
    {
        EnsureScanned();
        RestorePhysicsPoses();
        Flush();
        SyncToWorld(deltaTime);
        Flush();
        World.Step(deltaTime, MultiThreaded);
        StepCount++;
        WriteBack();
        UpdateTriggers();
        if (Runtime.Clock.FixedTime + deltaTime > Runtime.Clock.TimeSinceStart + 1e-9)
            ShowInterpolatedPoses();
    }

    protected internal override void Shutdown()
    {
        World.Dispose();
    }

    internal bool LayersCollide(int layerA, int layerB) =>
        (_ignoredLayerPairs[layerA & 31] & (1u << (layerB & 31))) == 0;

    private void EnsureScanned()
    {
        if (_scanned)
            return;
        _scanned = true;
        foreach (var component in Runtime.Lifecycle.LiveComponents())
        {
            if (component is Rigidbody body && body.System is null)
                BodyEnabled(body);
            else if (component is Collider collider && collider.System is null)
                ColliderEnabled(collider);
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    /// <summary>Keeps triggers out of the solver and applies the layer collision matrix.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem _system;

        public LayerFilter(PhysicsSystem system) => _system = system;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            return _system.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
