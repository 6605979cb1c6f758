using System.Numerics;

namespace Nivra.Vehicles;

// A glancing hit on a wall turns the car along the wall instead of stopping it: the solver takes
// out the speed into the wall, this keeps most of the speed along it and swings the nose round,
// so the tyres roll on rather than scrubbing the car to a halt sideways.
public sealed partial class CarController
{
    /// <summary>A change of ground velocity in one step (m/s) that only a hit can cause.</summary>
    private const float ImpactThreshold = 1.2f;

    /// <summary>Share of the speed along the wall kept through a glancing hit.</summary>
    private const float KeptAlongWall = 0.9f;

    /// <summary>Largest share of the speed going into the wall for which a hit counts as glancing.</summary>
    private const float GlancingShare = 0.7f;

    /// <summary>Speed off the wall (m/s) left after a hit: enough to come clear, not to bounce.</summary>
    private const float MaxRebound = 1f;

    private Vector3? _velocityAfterStep;

    /// <summary>Velocity this car left its last step with; cleared when it is moved by hand.</summary>
    private void ForgetVelocity() => _velocityAfterStep = null;

    private void RememberVelocity() => _velocityAfterStep = _body!.Velocity;

    /// <summary>Compares the velocity now with the one the car left its last step with; a sudden change is a hit.</summary>
    private void RespondToImpact()
    {
        if (_velocityAfterStep is not { } before)
            return;
        var body = _body!;
        var now = body.Velocity;
        var change = Flat(now - before);
        if (change.Length() < ImpactThreshold)
            return;
        // The change also holds what friction took along the wall; the wall's own face gives its normal.
        var centre = body.WorldCenterOfMass;
        if (!_physics!.Raycast(centre, -Vector3.Normalize(change), out var hit, 4f, ignore: body))
            return;
        // Another car or a loose body is simply pushed, as the solver did it.
        if (hit.Rigidbody is { IsKinematic: false })
            return;
        var normal = Flat(hit.Normal);
        if (normal.LengthSquared() < 0.25f)
            return;
        normal = Vector3.Normalize(normal);
        float into = Vector3.Dot(Flat(before), normal);
        // Only a glancing hit (under about 45 degrees) turns the car; one nose first stops it, as it should.
        if (into >= 0f || -into > GlancingShare * Flat(before).Length())
            return;
        var along = Flat(before) - normal * into;
        if (along.Length() < 1f)
            return;
        float away = Math.Clamp(Vector3.Dot(Flat(now), normal), 0f, MaxRebound);
        body.Velocity = along * KeptAlongWall + normal * away + Vector3.UnitY * now.Y;
        // A few degrees off the wall, so the car rolls clear instead of rubbing along it.
        TurnTowards(Vector3.Normalize(Vector3.Normalize(along) + normal * 0.1f));
    }

    /// <summary>Turns the car about the vertical to head along <paramref name="direction"/> (or back along it, when reversing) and calms its spin.</summary>
    private void TurnTowards(Vector3 direction)
    {
        var heading = Flat(Transform.Forward);
        if (heading.LengthSquared() < 1e-4f)
            return;
        heading = Vector3.Normalize(heading);
        // Reversing into a wall: the tail swings, so line the back up instead.
        if (Vector3.Dot(heading, direction) < 0f)
            direction = -direction;
        float angle = MathF.Atan2(Vector3.Cross(heading, direction).Y, Vector3.Dot(heading, direction));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        Transform.Rotation = turn * Transform.Rotation;
        var spin = _body!.AngularVelocity;
        _body.AngularVelocity = new Vector3(spin.X, spin.Y * 0.3f, spin.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
