using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nivra.Engine.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or a parent (several colliders under one body make a compound), or else is static.
/// Trigger colliders push nothing; they report enter, stay (every physics step) and exit to the
/// components of both objects. Disabling or destroying a collider ends its contacts with exits.
/// Sizes are in the object's local units; the object's scale applies.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;

    /// <summary>A trigger reports contacts but does not push bodies apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
                return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient of a static collider (bodies use <see cref="Rigidbody.Friction"/>).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (StaticBody is not null)
                StaticBody.Friction = _friction;
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>World-space bounds of the collider as the physics last placed it.</summary>
    public Rendering.BoundingBox Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return new Rendering.BoundingBox(Transform.Position, Transform.Position);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(in box, in other);
            }
            return new Rendering.BoundingBox(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    internal PhysicsSystem? System { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>The collider's own static body, when it has no rigidbody.</summary>
    internal JBody? StaticBody { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = new();

    internal bool IsAttached { get; set; }

    internal bool IsPending { get; set; }

    internal int SyncedVersion { get; set; }

    internal Vector3 SyncedScale { get; set; }

    /// <summary>Pose relative to the owner's transform when the shapes were built.</summary>
    internal Vector3 BodyOffset { get; set; }

    internal Quaternion BodyRotation { get; set; } = Quaternion.Identity;

    internal int TriggerPairCount { get; set; }

    /// <summary>Set while the static body waits in the physics system's list of moved ones.</summary>
    internal bool StaticMoveQueued { get; set; }

    internal void StaticTransformMoved() => System?.StaticColliderMoved(this);

    /// <summary>Mesh colliders always stay static; convex colliders may join a body.</summary>
    internal virtual bool CanJoinBody => true;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        PhysicsSystem.Find(GameObject.Runtime)?.ColliderEnabled(this);
    }

    protected internal override void OnDisable()
    {
        System?.ColliderDisabled(this);
        base.OnDisable();
    }

    /// <summary>Builds the shapes for this collider at the given absolute scale, centred at <see cref="Center"/>.</summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>Call after a size changes, so the physics rebuilds the shape before its next step.</summary>
    protected void ShapeChanged() => System?.ColliderChanged(this);

    /// <summary>Stores a shape dimension; the shape is rebuilt only when the value really changes.</summary>
    protected void SetDimension<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        ShapeChanged();
    }

    /// <summary>Wraps a centred convex shape at <see cref="Center"/> (scaled) in the body frame.</summary>
    protected void AddConvex(RigidBodyShape inner, Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var position = offset + Vector3.Transform(Center * scale, rotation);
        into.Add(new ColliderShape(this, inner, position.ToJitter(), rotation.ToJitterMatrix()));
    }
}
