using System.Numerics;

namespace Nivra.Engine.Cameras;

/// <summary>
/// Swings a <see cref="ThirdPersonCamera"/> on the same object round behind its target while the
/// target moves. <see cref="follow"/> switches it off while a player drags the view by hand.
/// </summary>
public sealed class CameraFollower : Component
{
    /// <summary>True while the camera follows the target's heading.</summary>
    public bool follow = true;

    /// <summary>Degrees per second the view turns toward the target's heading.</summary>
    public float TurnRate { get; set; } = 120f;

    /// <summary>The target must move faster than this (metres per second) to be followed.</summary>
    public float MinimumSpeed { get; set; } = 0.5f;

    private Vector3 _lastPosition;
    private bool _hasLast;

    internal float Steer(float yaw, Transform target, float dt)
    {
        var position = target.Position;
        var moved = position - _lastPosition;
        bool moving = _hasLast && dt > 0f && new Vector2(moved.X, moved.Z).Length() / dt > MinimumSpeed;
        _lastPosition = position;
        _hasLast = true;
        if (!moving)
            return yaw;
        var forward = target.Forward;
        float heading = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        float delta = MathF.IEEERemainder(heading - yaw, 360f);
        float step = TurnRate * dt;
        return yaw + Math.Clamp(delta, -step, step);
    }
}
