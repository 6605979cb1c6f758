using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;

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

    private float _yaw;
    private bool _placed;

    public void ClearTarget()
    {
        TargetCar = null;
        _placed = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _placed = false;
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
        Transform.Position = look + back * Distance + Vector3.UnitY * Height;
        Transform.LookAt(look);
    }
}
