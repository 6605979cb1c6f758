using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Physics;

namespace Nivra.Vehicles;

/// <summary>
/// The driving camera: it follows <see cref="TargetCar"/> from <see cref="Distance"/> metres behind
/// and <see cref="Height"/> metres above its roof line, swinging round with the car's heading (or
/// its direction of travel while sliding), after all updates. Enable or disable the component to
/// switch it on or off; <see cref="ClearTarget"/> lets go of the car. With a
/// <see cref="CameraFollower"/> beside it whose <c>follow</c> is off, the camera keeps the heading it
/// was turned to by hand and only stays with the car.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>Height of the point the camera looks at above the car's origin, in metres.</summary>
    public const float LookHeight = 1.1f;

    public CarController? TargetCar { get; set; }

    public float Distance { get; set; } = 9f;

    public float Height { get; set; } = 1f;

    /// <summary>How quickly the camera swings behind the car; higher is stiffer.</summary>
    public float Stiffness { get; set; } = 4f;

    /// <summary>Metres per second the camera eases back out once a wall no longer stands behind the car.</summary>
    public float ZoomRecovery { get; set; } = 6f;

    private const float EyeRadius = 0.3f;
    private const float NearestShare = 0.12f;

    private float _yaw;
    private bool _placed;
    private float _reach = 1f;

    public void ClearTarget()
    {
        TargetCar = null;
        _placed = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _placed = false;
        _reach = 1f;
    }

    protected override void LateUpdate()
    {
        var car = TargetCar;
        if (car is null || car.IsDestroyed)
            return;
        var t = car.Transform;
        var heading = t.Forward;
        // While sliding, look where the car goes rather than where it points.
        var velocity = car.Rigidbody?.Velocity ?? Vector3.Zero;
        var flatVelocity = new Vector3(velocity.X, 0, velocity.Z);
        if (flatVelocity.Length() > 5f && Vector3.Dot(flatVelocity, heading) > 0f)
            heading = Vector3.Normalize(Vector3.Lerp(heading, Vector3.Normalize(flatVelocity), 0.5f));
        float targetYaw = MathF.Atan2(-heading.X, -heading.Z);
        var follower = GetComponent<CameraFollower>();
        if (_placed && follower is { IsActiveAndEnabled: true, follow: false })
        {
            var facing = Transform.Forward;
            targetYaw = MathF.Atan2(-facing.X, -facing.Z);
            _yaw = targetYaw;
        }
        if (!_placed)
        {
            _yaw = targetYaw;
            _placed = true;
        }
        else
        {
            float delta = MathF.IEEERemainder(targetYaw - _yaw, 2f * MathF.PI);
            _yaw += delta * Math.Clamp(Stiffness * Time.DeltaTime, 0f, 1f);
        }
        var back = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        var look = t.Position + Vector3.UnitY * LookHeight;
        var offset = back * Distance + Vector3.UnitY * Height;
        Transform.Position = look + offset * Clearance(look, offset, car.Rigidbody);
        Transform.LookAt(look);
    }

    /// <summary>
    /// The share of the offset the camera may go out before a wall, a pole or a bench is between it
    /// and the car: pulled in at once, eased back out.
    /// </summary>
    private float Clearance(Vector3 look, Vector3 offset, Rigidbody? car)
    {
        float length = offset.Length();
        float allowed = 1f;
        var physics = Runtime.Current?.GetSystem<PhysicsSystem>();
        if (physics is not null && length > 0f && physics.SphereCast(look, EyeRadius, offset / length, out var hit, length, ignore: car))
            allowed = MathF.Max(hit.Distance / length, NearestShare);
        float recovery = ZoomRecovery / MathF.Max(length, 1f) * Time.DeltaTime;
        _reach = allowed < _reach ? allowed : MathF.Min(allowed, _reach + recovery);
        return _reach;
    }
}
