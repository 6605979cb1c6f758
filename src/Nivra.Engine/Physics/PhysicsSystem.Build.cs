/*
 * Keeps the Jitter world in line with the enabled rigidbodies and colliders. Enabling or changing
 * a component only puts it in a pending list, while disabling takes it out of the world at once.
 * Flush then works in a fixed order: it creates bodies, detaches and reattaches pending colliders,
 * and last recomputes the mass of bodies marked MassDirty. Attach gives a collider either a place
 * in its owner's compound or a static body of its own, and Detach undoes both. The IsPending and
 * IsAttached flags must agree with the lists and the world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nivra.Engine.Logging;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nivra.Engine.Physics;

// Registration: components announce themselves when enabled; the world is rebuilt lazily, at the
// next step or query, so a builder can add colliders, bodies and parents in any order.
public sealed partial class PhysicsSystem
{
    internal void BodyEnabled(Rigidbody body)
    {
        body.System = this;
        // The flag mirrors membership in the list, so enabling twice before a flush queues the
        // body once.
        if (!body.IsPending)
        {
            body.IsPending = true;
            _pendingBodies.Add(body);
        }
    }

    internal void BodyDisabled(Rigidbody body)
    {
        // A body disabled before its first flush has no Jitter body yet; leaving the queue is
        // enough.
        if (body.IsPending)
        {
            body.IsPending = false;
            _pendingBodies.Remove(body);
        }
        if (body.Body is not null)
        {
            // Its colliders fall back to a parent body or become static at the next flush.
            foreach (var collider in body.Colliders.ToArray())
            {
                Detach(collider);
                MarkPending(collider);
            }
            body.Colliders.Clear();
            _bodies.Remove(body);
            World.Remove(body.Body);
            body.Body = null;
        }
        body.System = null;
    }

    internal void ColliderEnabled(Collider collider)
    {
        collider.System = this;
        MarkPending(collider);
    }

    internal void ColliderDisabled(Collider collider)
    {
        if (collider.IsPending)
        {
            collider.IsPending = false;
            _pendingColliders.Remove(collider);
        }
        // Detach does nothing for a collider that was never attached, so this also serves one
        // disabled while still pending.
        Detach(collider);
        EndTriggerPairs(collider);
        collider.System = null;
    }

    internal void ColliderChanged(Collider collider)
    {
        // An inactive collider needs no rebuild now: OnEnable queues it, and its shapes are then
        // built from the current values.
        if (collider.IsActiveAndEnabled)
            MarkPending(collider);
    }

    /// <summary>Builds what was enabled or changed since the last flush.</summary>
    internal void Flush()
    {
        // Bodies come first because FindOwner accepts only a rigidbody that already has its Jitter
        // body, and because CreateBody queues more colliders for the pass below.
        if (_pendingBodies.Count > 0)
        {
            foreach (var body in _pendingBodies.ToArray())
                CreateBody(body);
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            // The list is copied and emptied before the work, so a collider marked during the loop
            // waits for the next flush instead of changing the list being walked.
            var pending = _pendingColliders.ToArray();
            _pendingColliders.Clear();
            foreach (var collider in pending)
            {
                collider.IsPending = false;
                // The old shapes go before new ones are built; a collider that is no longer active
                // is left detached.
                Detach(collider);
                if (collider.IsActiveAndEnabled && collider.System == this)
                    Attach(collider);
            }
        }
        // Mass comes last, so a body that gained five colliders in this flush is recomputed once,
        // not five times.
        foreach (var body in _bodies)
        {
            if (body.MassDirty)
                RecomputeMass(body);
        }
    }

    private void MarkPending(Collider collider)
    {
        if (collider.IsPending)
            return;
        collider.IsPending = true;
        _pendingColliders.Add(collider);
    }

    private void CreateBody(Rigidbody body)
    {
        body.IsPending = false;
        if (body.Body is not null || !body.IsActiveAndEnabled)
            return;
        var jitter = World.CreateRigidBody();
        jitter.Tag = body;
        body.Body = jitter;
        body.ApplySettings(Runtime.Clock.FixedDeltaTime);
        var t = body.Transform;
        // Jitter's position is the centre of mass. With ComLocal at zero it equals the transform's
        // position, and RecomputeMass shifts it once the real centre is known.
        jitter.Position = t.Position.ToJitter();
        jitter.Orientation = t.Rotation.ToJitter();
        body.SyncedVersion = t.Version;
        body.CurrentPosition = body.PreviousPosition = t.Position;
        body.CurrentRotation = body.PreviousRotation = t.Rotation;
        body.ComLocal = Vector3.Zero;
        body.MassDirty = true;
        _bodies.Add(body);
        // Colliders below may have belonged to a parent body or been static until now.
        foreach (var collider in body.GameObject.GetComponentsInChildren<Collider>())
        {
            // Colliders that are not registered here are skipped; they queue themselves when
            // enabled.
            if (collider.System == this)
                MarkPending(collider);
        }
    }

    private Rigidbody? FindOwner(Collider collider)
    {
        if (!collider.CanJoinBody)
            return null;
        // The search starts at the collider's own object and climbs, so the nearest body wins:
        // with bodies on both parent and grandparent, the parent's is taken.
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.Body is not null && body.IsLive)
                    return body;
            }
        }
        return null;
    }

    private void Attach(Collider collider)
    {
        var owner = FindOwner(collider);
        var t = collider.Transform;
        // Shapes are sized by the absolute scale, while SyncedScale below keeps the signed one for
        // later comparison.
        var scale = JitterMath.Abs(t.LossyScale);
        collider.Shapes.Clear();
        try
        {
            if (owner is null)
            {
                // A static collider's shapes are built around the origin, since its world pose
                // goes on its own Jitter body.
                collider.BuildShapes(scale, Vector3.Zero, Quaternion.Identity, collider.Shapes);
            }
            else
            {
                var (offset, rotation) = RelativePose(collider, owner);
                collider.BodyOffset = offset;
                collider.BodyRotation = rotation;
                collider.BuildShapes(scale, offset, rotation, collider.Shapes);
            }
        }
        catch (Exception ex)
        {
            // One collider that fails to build is logged and left without shapes, so the rest of
            // the flush goes on.
            Log.Error("physics", $"collider on '{collider.Name}' could not be built", ex);
            collider.Shapes.Clear();
        }
        // With no shapes, as for a mesh collider without a mesh, the collider stays unattached
        // until something queues it again.
        if (collider.Shapes.Count == 0)
            return;

        if (owner is null)
        {
            var body = World.CreateRigidBody();
            body.Tag = collider;
            body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            body.Friction = collider.Friction;
            body.Restitution = 0f;
            body.Position = t.Position.ToJitter();
            body.Orientation = t.Rotation.ToJitter();
            collider.StaticBody = body;
            (t.StaticColliders ??= new List<Collider>(1)).Add(collider);
        }
        else
        {
            // Shapes first sit at their offset from the body's origin; the mass pass shifts them by the centre of mass.
            foreach (var shape in collider.Shapes)
            {
                if (shape is ColliderShape convex)
                    convex.Translation = convex.BodyOffset - owner.ComLocal.ToJitter();
            }
            // Preserve keeps Jitter from working out mass for each added shape; MassDirty leaves
            // that to RecomputeMass.
            owner.Body!.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(collider);
            owner.MassDirty = true;
        }
        collider.Owner = owner;
        collider.IsAttached = true;
        collider.SyncedVersion = t.Version;
        collider.SyncedScale = t.LossyScale;
        if (collider.IsTrigger)
            _triggers.Add(collider);
    }

    private static (Vector3 Offset, Quaternion Rotation) RelativePose(Collider collider, Rigidbody owner)
    {
        var t = collider.Transform;
        var bodyTransform = owner.Transform;
        var inverse = Quaternion.Inverse(bodyTransform.Rotation);
        // Turns the world offset into the body's axes. With the body at (5, 0, 0) turned 90
        // degrees about Y and the collider at (5, 0, -1), the offset is (1, 0, 0). Scale is not
        // divided out, so it stays in world units.
        var offset = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * t.Rotation);
        return (offset, rotation);
    }

    /// <summary>True when a compound child still sits where its shapes were built (it only moved with its body).</summary>
    private static bool StillInPlace(Collider collider, Rigidbody owner)
    {
        if (collider.Transform.LossyScale != collider.SyncedScale)
            return false;
        var (offset, rotation) = RelativePose(collider, owner);
        // Tolerances absorb rounding: 0.0001 units of distance and about 0.16 degrees of turn. Abs
        // is needed because q and -q are the same rotation.
        return Vector3.DistanceSquared(offset, collider.BodyOffset) < 1e-8f
            && MathF.Abs(Quaternion.Dot(rotation, collider.BodyRotation)) > 0.999999f;
    }

    private void Detach(Collider collider)
    {
        if (!collider.IsAttached)
            return;
        collider.IsAttached = false;
        if (collider.StaticBody is not null)
        {
            World.Remove(collider.StaticBody);
            collider.StaticBody = null;
            collider.Transform.StaticColliders?.Remove(collider);
        }
        else if (collider.Owner is { Body: not null } owner)
        {
            foreach (var shape in collider.Shapes)
                owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(collider);
            owner.MassDirty = true;
        }
        // IsTrigger may have changed since Attach, as its setter stores the new value before
        // queueing the rebuild, so the list itself is checked too.
        if (collider.IsTrigger || _triggers.Contains(collider))
            _triggers.Remove(collider);
        collider.Owner = null;
        collider.Shapes.Clear();
    }

    /// <summary>Mass, inertia and centre of mass from the solid (non-trigger) colliders of a body.</summary>
    private static void RecomputeMass(Rigidbody body)
    {
        body.MassDirty = false;
        var jitter = body.Body!;
        float totalUnitMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            if (collider.IsTrigger)
                continue;
            foreach (var shape in collider.Shapes)
            {
                if (shape is not ColliderShape convex)
                    continue;
                // The shape's own mass serves only as a weight. Equal shapes at x = 0 and x = 2
                // put the centre at x = 1.
                convex.Inner.CalculateMassInertia(out _, out var innerCom, out float mass);
                var rotation = convex.Transformation;
                var com = JVector.Transform(innerCom, rotation) + convex.BodyOffset;
                weighted += com.ToNumerics() * mass;
                totalUnitMass += mass;
            }
        }
        // An explicit override wins; a body with only triggers, or no colliders, keeps its centre
        // at the transform's origin.
        var centre = body.OverrideCenterOfMass
            ?? (totalUnitMass > 0f ? weighted / totalUnitMass : Vector3.Zero);

        var inertia = JSymmetricMatrix.Zero;
        foreach (var collider in body.Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                if (shape is not ColliderShape convex)
                    continue;
                // The shift must come before CalculateMassInertia, which measures about the body's
                // origin, now the centre of mass. Triggers are shifted too, to stay in place, but
                // add no inertia.
                convex.Translation = convex.BodyOffset - centre.ToJitter();
                if (collider.IsTrigger)
                    continue;
                convex.CalculateMassInertia(out var shapeInertia, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            }
        }
        // Scales the summed inertia to the body's real mass: mass 10 over a total of 4 multiplies
        // it by 2.5. Without solid shapes, each axis gets 0.4 times the mass.
        if (totalUnitMass > 0f)
            inertia = JSymmetricMatrix.Multiply(inertia, body.Mass / totalUnitMass);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, body.Mass * 0.4f);
        try
        {
            jitter.SetMassInertia(inertia, body.Mass, false);
        }
        catch (ArgumentException)
        {
            // When Jitter rejects the inertia, the same simple diagonal is used, so mass 10 gives
            // 4 on each axis.
            var fallback = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, body.Mass * 0.4f);
            jitter.SetMassInertia(fallback, body.Mass, false);
        }

        // Moving the centre of mass moves Jitter's origin, so the position is recomputed to keep
        // the object where its transform is. The velocity read beforehand is written back, except
        // on a static body.
        if (centre != body.ComLocal)
        {
            body.ComLocal = centre;
            var t = body.Transform;
            var velocity = jitter.Velocity;
            jitter.Position = (t.Position + Vector3.Transform(centre, t.Rotation)).ToJitter();
            if (jitter.MotionType != MotionType.Static)
                jitter.Velocity = velocity;
        }
    }
}
