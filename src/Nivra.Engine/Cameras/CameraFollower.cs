using System.Numerics;

namespace Nivra.Engine.Cameras;

/// <summary>
/// Swings a <see cref="ThirdPersonCamera"/> on the same object round behind its target while the
/// target moves or turns. <see cref="follow"/> switches it off while a player drags the view by hand.
/// </summary>
public sealed class CameraFollower : Component
{
    /// <summary>True while the camera follows the target's heading.</summary>
    public bool follow = true;

    /// <summary>Degrees per second the view turns toward the target's heading.</summary>
    public float TurnRate { get; set; } = 120f;

    /// <summary>The target must move faster than this (metres per second) to be followed.</summary>
    public float MinimumSpeed { get; set; } = 0.5f;

    /// <summary>The target must turn faster than this (degrees per second) to be followed while it stands.</summary>
    public float MinimumTurnRate { get; set; } = 20f;

    private Vector3 _lastPosition;
    private float _lastHeading;
    private bool _hasLast;

    internal float Steer(float yaw, Transform target, float dt)
    {
        var position = target.Position;
        var moved = position - _lastPosition;
        var forward = target.Forward;
        float heading = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        bool moving = _hasLast && dt > 0f && new Vector2(moved.X, moved.Z).Length() / dt > MinimumSpeed;
        // A character turning on the spot (A or D) is followed too, so the view stays behind it.
        bool turning = _hasLast && dt > 0f && MathF.Abs(MathF.IEEERemainder(heading - _lastHeading, 360f)) / dt > MinimumTurnRate;
        _lastPosition = position;
        _lastHeading = heading;
        _hasLast = true;
        if (!moving && !turning)
            return yaw;
        float delta = MathF.IEEERemainder(heading - yaw, 360f);
        float step = TurnRate * dt;
        return yaw + Math.Clamp(delta, -step, step);
    }
}
