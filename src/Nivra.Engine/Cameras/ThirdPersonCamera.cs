using System.Numerics;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Cameras;

/// <summary>
/// Orbits the camera object around a target: it looks at the target's position plus
/// <see cref="Offset"/> from <see cref="DesiredDistance"/> metres away, turned by "Mouse X" and
/// "Mouse Y" while <see cref="OrbitButton"/> is held, and pulled in front of walls. A
/// <see cref="CameraFollower"/> beside it swings the camera behind a moving target. Runs after
/// all updates (late update); angles in degrees.
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    public Transform? Target { get; set; }

    public float DesiredDistance { get; set; } = 4f;

    /// <summary>Look-at point relative to the target's position (world axes), e.g. (0, 1.8, 0) for a head.</summary>
    public Vector3 Offset { get; set; } = new(0f, 1.8f, 0f);

    public float Yaw { get; set; }

    public float Pitch { get; set; } = 12f;

    public float MinPitch { get; set; } = -30f;

    public float MaxPitch { get; set; } = 70f;

    /// <summary>Degrees per unit of mouse axis.</summary>
    public float OrbitSpeed { get; set; } = 12f;

    /// <summary>Button that must be held to orbit; null orbits with any mouse movement.</summary>
    public MouseButton? OrbitButton { get; set; } = MouseButton.Right;

    /// <summary>How quickly the distance recovers after a wall pulled the camera in, metres per second.</summary>
    public float ZoomRecovery { get; set; } = 6f;

    private float _distance;
    private InputSystem? _input;

    /// <summary>Takes a new target and puts the camera straight behind it at once.</summary>
    public void InitFromTarget(Transform target)
    {
        Target = target;
        var forward = target.Forward;
        Yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        _distance = DesiredDistance;
        Place(snap: true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Someone may have swung the camera by hand while this was off: carry on from there.
        if (Target is null)
            return;
        var away = Transform.Position - (Target.Position + Offset);
        float length = away.Length();
        if (length < 1e-3f)
            return;
        away /= length;
        Yaw = MathF.Atan2(away.X, away.Z) * 180f / MathF.PI;
        Pitch = MathF.Asin(Math.Clamp(away.Y, -1f, 1f)) * 180f / MathF.PI;
        _distance = length;
    }

    protected internal override void Start()
    {
        base.Start();
        _input = Runtime.Require.GetSystem<InputSystem>();
        if (_distance <= 0f)
            _distance = DesiredDistance;
    }

    protected internal override void LateUpdate()
    {
        if (Target is null)
            return;
        bool orbiting = _input is not null && (OrbitButton is null || _input.GetMouseButton(OrbitButton.Value));
        if (orbiting)
        {
            Yaw += _input!.GetAxisRaw("Mouse X") * OrbitSpeed;
            Pitch -= _input.GetAxisRaw("Mouse Y") * OrbitSpeed;
        }
        // While the player looks round with the held button, the follower does not pull the view back.
        var follower = GetComponent<CameraFollower>();
        if (follower is { IsActiveAndEnabled: true, follow: true } && !(orbiting && OrbitButton is not null))
            Yaw = follower.Steer(Yaw, Target, Time.DeltaTime);
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Place(snap: false);
    }

    private void Place(bool snap)
    {
        var pivot = Target!.Position + Offset;
        var rotation = Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, -Pitch * MathF.PI / 180f, 0f);
        var back = Vector3.Transform(Vector3.UnitZ, rotation);
        float wanted = MathF.Max(DesiredDistance, 0.1f);
        float allowed = wanted;
        var physics = Runtime.Current?.GetSystem<PhysicsSystem>();
        var ignore = Target.GameObject.GetComponentInParent<Rigidbody>();
        if (physics is not null && physics.SphereCast(pivot, 0.2f, back, out var hit, wanted, ignore: ignore))
            allowed = MathF.Max(hit.Distance, 0.3f);
        _distance = snap || allowed < _distance ? allowed : MathF.Min(allowed, _distance + ZoomRecovery * Time.DeltaTime);
        Transform.Position = pivot + back * _distance;
        Transform.Rotation = rotation;
    }
}
