using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nivra.Engine.Physics;

/// <summary>
/// Makes its object move under physics: dynamic (forces, gravity, contacts) or kinematic (moved by
/// code, pushing dynamic bodies). Colliders on the object and its children without a nearer
/// rigidbody are its shapes. Units: kilograms, metres, seconds, radians. Forces take effect in
/// the next physics step; read positions from the transform (or <see cref="Position"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.6f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _centerOfMass;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            if (_mass == value)
                return;
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Kinematic bodies ignore forces and follow their transform or <see cref="MovePosition"/>.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }
                SyncedVersion = -1;
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Axes frozen in world space; "freeze vertical position" is <see cref="RigidbodyConstraints.FreezePositionY"/>.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
                Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Share of linear velocity lost per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Share of angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Contact friction coefficient of this body.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body is not null)
                Body.Friction = _friction;
        }
    }

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null && Body.MotionType != MotionType.Static)
                Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (Body is not null && Body.MotionType != MotionType.Static)
                Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>Centre of mass in the object's local frame (metres, unscaled); setting it overrides the one computed from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? ComLocal;
        set
        {
            _centerOfMass = value;
            MassDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Body is null
        ? Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation)
        : Body.Position.ToNumerics();

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public bool IsSleeping => Body is not null && !Body.IsActive;

    internal JBody? Body { get; set; }

    internal PhysicsSystem? System { get; set; }

    internal List<Collider> Colliders { get; } = new();

    internal bool IsPending { get; set; }

    internal bool MassDirty { get; set; } = true;

    internal int SyncedVersion { get; set; } = -1;

    /// <summary>The centre of mass in use, in the transform's local frame (unscaled).</summary>
    internal Vector3 ComLocal { get; set; }

    internal Vector3? MoveTarget { get; set; }

    internal Quaternion? MoveRotationTarget { get; set; }

    /// <summary>A kinematic body moving toward a <see cref="MovePosition"/> target in the current step.</summary>
    internal bool DrivenThisStep { get; set; }

    internal Vector3? OverrideCenterOfMass => _centerOfMass;

    // Interpolation: the two latest physics poses of the transform.
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal Vector3 CurrentPosition { get; set; }

    internal Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    internal bool ShowsInterpolatedPose { get; set; }

    /// <summary>Moves a kinematic body to a pose during the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic)
            MoveTarget = position;
        else
            Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic)
            MoveRotationTarget = rotation;
        else
            Transform.Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => ApplyLinear(force, null, mode);

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) =>
        ApplyLinear(force, worldPoint, mode);

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        ApplyLinear(Transform.TransformDirection(localForce), null, mode);

    /// <summary>A world-space torque in newton-metres (or the matching impulse or velocity change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic)
            return;
        float dt = GameObject.Runtime.Clock.FixedDeltaTime;
        var amount = mode switch
        {
            ForceMode.Force => torque * dt,
            ForceMode.Impulse => torque,
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        JVector change;
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            change = amount.ToJitter();
        }
        else
        {
            var impulse = amount.ToJitter();
            change = JVector.Transform(impulse, Body.Data.InverseInertiaWorld);
        }
        Body.AngularVelocity += change;
        if (!Body.IsActive)
            Body.SetActivationState(true);
    }

    /// <summary>Velocity of a world point fixed to the body, in metres per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null)
            return _velocity;
        var arm = worldPoint - Body.Position.ToNumerics();
        return Body.Velocity.ToNumerics() + Vector3.Cross(Body.AngularVelocity.ToNumerics(), arm);
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        MassDirty = true;
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body (and whatever rests against it) to sleep at once; a touch or a force wakes it.</summary>
    public void Sleep()
    {
        if (Body is { IsActive: true, MotionType: not MotionType.Static } && Body.Island is { } island)
            Body.World.ForceSleepIsland(island);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        PhysicsSystem.Find(GameObject.Runtime)?.BodyEnabled(this);
    }

    protected internal override void OnDisable()
    {
        System?.BodyDisabled(this);
        base.OnDisable();
    }

    internal void ApplySettings(float fixedDeltaTime)
    {
        if (Body is null)
            return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = _useGravity;
        Body.AllowedMotion = ToMotionAxes(_constraints);
        Body.Friction = _friction;
        Body.Restitution = 0f;
        ApplyDamping(fixedDeltaTime);
        if (!_isKinematic)
        {
            Body.Velocity = _velocity.ToJitter();
            Body.AngularVelocity = _angularVelocity.ToJitter();
        }
    }

    private void ApplyDamping() => ApplyDamping(Body is null ? 0.01f : GameObject.Runtime.Clock.FixedDeltaTime);

    private void ApplyDamping(float dt)
    {
        if (Body is not null)
            Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    private void ApplyLinear(Vector3 force, Vector3? worldPoint, ForceMode mode)
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic)
            return;
        float dt = GameObject.Runtime.Clock.FixedDeltaTime;
        // Forces become impulses over one step, applied at once so this step integrates them.
        var impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (_mass * dt),
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        var j = impulse.ToJitter();
        // Waking only a sleeping body: waking an awake one each step would keep it from ever resting.
        bool wake = !Body.IsActive;
        if (worldPoint is { } point)
        {
            var p = point.ToJitter();
            Body.ApplyImpulse(j, p, wake);
        }
        else
        {
            Body.ApplyImpulse(j, wake);
        }
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
