/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter, so no
 * axis is swapped or negated on the way.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Nivra.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter's own.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>
    /// Drops the signs, so a mirrored scale of (-2, 1, 3) sizes shapes as (2, 1, 3).
    /// </summary>
    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
