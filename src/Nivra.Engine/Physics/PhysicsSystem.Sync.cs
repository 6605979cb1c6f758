using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Nivra.Engine.Physics;

// Transforms and bodies: code that moves a transform teleports its body; after the step the
// bodies move their transforms. Versions tell the two apart without comparing poses.
public sealed partial class PhysicsSystem
{
    private void SyncToWorld(float dt)
    {
        foreach (var body in _bodies)
        {
            var jitter = body.Body!;
            var t = body.Transform;
            if (t.Version != body.SyncedVersion)
            {
                jitter.Position = (t.Position + Vector3.Transform(body.ComLocal, t.Rotation)).ToJitter();
                jitter.Orientation = t.Rotation.ToJitter();
                body.SyncedVersion = t.Version;
                body.CurrentPosition = body.PreviousPosition = t.Position;
                body.CurrentRotation = body.PreviousRotation = t.Rotation;
            }
            if (body.IsKinematic)
                DriveKinematic(body, dt);
            foreach (var collider in body.Colliders)
            {
                if (collider.Transform.Version == collider.SyncedVersion || collider.GameObject == body.GameObject)
                    continue;
                // A child collider moved against its body (or to another parent): rebuild it.
                if (StillInPlace(collider, body) && FindOwner(collider) == body)
                    collider.SyncedVersion = collider.Transform.Version;
                else
                    MarkPending(collider);
            }
        }

        // Only static colliders whose transforms moved since the last step: a city holds thousands that never do.
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var collider = _movedStatics[i];
            collider.StaticMoveQueued = false;
            var t = collider.Transform;
            if (collider.StaticBody is null || t.Version == collider.SyncedVersion)
                continue;
            if (t.LossyScale != collider.SyncedScale || FindOwner(collider) is not null)
            {
                MarkPending(collider);
                continue;
            }
            collider.StaticBody!.Position = t.Position.ToJitter();
            collider.StaticBody.Orientation = t.Rotation.ToJitter();
            collider.SyncedVersion = t.Version;
        }
        _movedStatics.Clear();
    }

    internal void StaticColliderMoved(Collider collider)
    {
        if (collider.StaticMoveQueued || collider.StaticBody is null)
            return;
        collider.StaticMoveQueued = true;
        _movedStatics.Add(collider);
    }

    /// <summary>Kinematic bodies reach their move target within one step, so contacts see their speed.</summary>
    private static void DriveKinematic(Rigidbody body, float dt)
    {
        var jitter = body.Body!;
        var velocity = JVector.Zero;
        var angular = JVector.Zero;
        body.DrivenThisStep = body.MoveTarget is not null || body.MoveRotationTarget is not null;
        if (body.MoveTarget is { } target)
        {
            var targetCom = target + Vector3.Transform(body.ComLocal, body.MoveRotationTarget ?? body.Transform.Rotation);
            velocity = ((targetCom - jitter.Position.ToNumerics()) / dt).ToJitter();
            body.MoveTarget = null;
        }
        if (body.MoveRotationTarget is { } rotation)
        {
            var current = jitter.Orientation.ToNumerics();
            var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(current));
            if (delta.W < 0)
                delta = Quaternion.Negate(delta);
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
            if (s > 1e-6f)
                angular = (new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt)).ToJitter();
            body.MoveRotationTarget = null;
        }
        jitter.Velocity = velocity;
        jitter.AngularVelocity = angular;
    }

    private void WriteBack()
    {
        foreach (var body in _bodies)
        {
            var jitter = body.Body!;
            // A kinematic body placed by its transform (say, seated under a moving car) keeps that
            // pose: writing the step's pose back would drag it behind a parent moved this step.
            if (body.IsKinematic && !body.DrivenThisStep)
            {
                body.PreviousPosition = body.CurrentPosition = body.Transform.Position;
                body.PreviousRotation = body.CurrentRotation = body.Transform.Rotation;
                continue;
            }
            if (!jitter.IsActive && body.SyncedVersion == body.Transform.Version)
            {
                // Asleep: both poses are the resting one, so an interpolated view stands still.
                body.PreviousPosition = body.CurrentPosition;
                body.PreviousRotation = body.CurrentRotation;
                continue;
            }
            var rotation = jitter.Orientation.ToNumerics();
            var position = jitter.Position.ToNumerics() - Vector3.Transform(body.ComLocal, rotation);
            var t = body.Transform;
            body.PreviousPosition = body.CurrentPosition;
            body.PreviousRotation = body.CurrentRotation;
            body.CurrentPosition = position;
            body.CurrentRotation = rotation;
            if (t.Position != position || t.Rotation != rotation)
                t.SetPositionAndRotation(position, rotation);
            body.SyncedVersion = t.Version;
            foreach (var collider in body.Colliders)
                collider.SyncedVersion = collider.Transform.Version;
        }
    }

    /// <summary>Before code or physics runs, interpolated transforms go back to their true pose.</summary>
    private void RestorePhysicsPoses()
    {
        foreach (var body in _bodies)
        {
            if (!body.ShowsInterpolatedPose)
                continue;
            body.ShowsInterpolatedPose = false;
            var t = body.Transform;
            // Moved by code since it was shown: that move wins, as a teleport.
            if (t.Version != body.SyncedVersion)
                continue;
            t.SetPositionAndRotation(body.CurrentPosition, body.CurrentRotation);
            body.SyncedVersion = t.Version;
            foreach (var collider in body.Colliders)
                collider.SyncedVersion = collider.Transform.Version;
        }
    }

    /// <summary>Shows interpolating bodies between their last two poses, for the frame's updates and drawing.</summary>
    private void ShowInterpolatedPoses()
    {
        var clock = Runtime.Clock;
        float alpha = (float)Math.Clamp((clock.TimeSinceStart - clock.FixedTime) / clock.FixedDeltaTime, 0.0, 1.0);
        foreach (var body in _bodies)
        {
            if (body.Interpolation != RigidbodyInterpolation.Interpolate || body.IsKinematic)
                continue;
            var t = body.Transform;
            if (t.Version != body.SyncedVersion)
                continue;
            t.SetPositionAndRotation(Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha), Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha));
            body.SyncedVersion = t.Version;
            body.ShowsInterpolatedPose = true;
            foreach (var collider in body.Colliders)
                collider.SyncedVersion = collider.Transform.Version;
        }
    }
}
