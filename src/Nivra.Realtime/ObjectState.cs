using System.Numerics;

namespace Nivra.Realtime;

/// <summary>What an owner streams for one object: world pose, velocities (units per second, radians per second) and a small payload.</summary>
public readonly record struct ObjectState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity, byte[]? Payload = null)
{
    public static ObjectState Lerp(in ObjectState a, in ObjectState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Vector3.Lerp(a.Velocity, b.Velocity, t),
        Vector3.Lerp(a.AngularVelocity, b.AngularVelocity, t),
        t < 0.5f ? a.Payload : b.Payload);
}
