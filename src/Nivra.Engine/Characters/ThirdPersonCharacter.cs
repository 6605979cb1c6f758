using System.Numerics;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Characters;

/// <summary>
/// The walking character: a dynamic capsule (its <see cref="Rigidbody"/> and
/// <see cref="CapsuleCollider"/> on the same object, origin at the feet) that walks or runs where
/// <see cref="Move"/> points and turns toward its movement, or (<see cref="Steer"/>) walks along
/// its heading and turns by input, falls under gravity and steps up kerbs up
/// to <see cref="StepHeight"/>. It feeds its <see cref="Animator"/>: "Forward" (0 to 1),
/// "OnGround", and the seated bools "Sitting" and "Driveing". Speeds in metres per second.
/// </summary>
public sealed class ThirdPersonCharacter : Component
{
    public float WalkSpeed { get; set; } = 1.8f;

    public float RunSpeed { get; set; } = 5f;

    /// <summary>Degrees per second the character turns toward where it walks.</summary>
    public float TurnSpeed { get; set; } = 540f;

    /// <summary>Degrees per second a full turn input (<see cref="Steer"/>) turns the character.</summary>
    public float SteerTurnSpeed { get; set; } = 150f;

    /// <summary>Share of the walking or running speed kept when walking backwards.</summary>
    public float BackwardShare { get; set; } = 0.6f;

    /// <summary>Highest kerb or step the character walks up, in metres.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Share of walking control kept in the air.</summary>
    public float AirControl { get; set; } = 0.3f;

    /// <summary>True while the seated pose is on (the "Sitting" bool).</summary>
    public bool mSeating;

    private Rigidbody? _body;
    private CapsuleCollider? _capsule;
    private Animator? _animator;
    private Vector3 _move;
    private bool _run;

    // Set by Steer: walk along the own heading and turn by input, instead of facing the movement.
    private bool _steered;
    private float _forward;
    private float _turn;

    public bool IsGrounded { get; private set; }

    /// <summary>Horizontal speed in metres per second.</summary>
    public float GroundSpeed { get; private set; }

    /// <summary>Where to walk in world space (length 0 to 1) and whether to run; applied every physics step until changed.</summary>
    public void Move(Vector3 move, bool run = false)
    {
        move.Y = 0f;
        _move = move.LengthSquared() > 1f ? Vector3.Normalize(move) : move;
        _run = run;
        _steered = false;
    }

    /// <summary>
    /// Walks along the character's own heading (<paramref name="forward"/> -1 back to 1 ahead) while
    /// turning it (<paramref name="turn"/> -1 left to 1 right); applied every physics step until changed.
    /// </summary>
    public void Steer(float forward, float turn, bool run = false)
    {
        _forward = Math.Clamp(forward, -1f, 1f);
        _turn = Math.Clamp(turn, -1f, 1f);
        _run = run;
        _steered = true;
    }

    /// <summary>Toggles the seated pose; the new value is kept in <see cref="mSeating"/>.</summary>
    public void ToggleSitting()
    {
        mSeating = !mSeating;
        _animator?.SetBool("Sitting", mSeating);
    }

    public void SetSitting(bool sitting)
    {
        mSeating = sitting;
        _animator?.SetBool("Sitting", sitting);
    }

    /// <summary>The driving pose on: the animator's "Driveing" bool.</summary>
    public void DrivingAnmi() => _animator?.SetBool("Driveing", true);

    public void StopDrivingAnmi() => _animator?.SetBool("Driveing", false);

    protected internal override void Awake()
    {
        base.Awake();
        _body = GetComponent<Rigidbody>();
        _capsule = GetComponent<CapsuleCollider>();
        _animator = GetComponent<Animator>();
        if (_body is not null)
        {
            // Only the yaw is free; the character turns by its own angular velocity.
            _body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            _body.Friction = 0f;
        }
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null || _capsule is null || _body.IsKinematic || !_capsule.IsActiveAndEnabled)
            return;
        float dt = Time.FixedDeltaTime;
        if (_steered)
            _move = Heading() * (_forward < 0f ? _forward * BackwardShare : _forward);
        var physics = Physics.Physics.System;
        var position = Transform.Position;
        float radius = _capsule.Radius;

        IsGrounded = physics.SphereCast(position + Vector3.UnitY * (radius + 0.05f), radius * 0.9f, -Vector3.UnitY,
            out var ground, 0.2f, ignore: _body) && ground.Normal.Y > 0.6f;

        float speed = _run ? RunSpeed : WalkSpeed;
        var wanted = _move * speed;
        var velocity = _body.Velocity;
        var horizontal = new Vector3(velocity.X, 0, velocity.Z);
        var next = IsGrounded ? wanted : horizontal + (wanted - horizontal) * AirControl * MathF.Min(1f, 10f * dt);
        if (IsGrounded && _move.LengthSquared() > 0.01f)
            TryStepUp(physics, position, radius);
        _body.Velocity = new Vector3(next.X, velocity.Y, next.Z);
        GroundSpeed = new Vector2(next.X, next.Z).Length();

        TurnToward(dt);
        _animator?.SetFloat("Forward", Math.Clamp(GroundSpeed / RunSpeed, 0f, 1f));
        _animator?.SetBool("OnGround", IsGrounded);
    }

    /// <summary>A low obstacle ahead whose top is within reach: lift onto it.</summary>
    private void TryStepUp(PhysicsSystem physics, Vector3 feet, float radius)
    {
        var ahead = Vector3.Normalize(_move);
        float reach = radius + 0.25f;
        if (!physics.Raycast(feet + Vector3.UnitY * 0.05f, ahead, out _, reach, ignore: _body))
            return;
        if (physics.Raycast(feet + Vector3.UnitY * (StepHeight + 0.05f), ahead, out _, reach, ignore: _body))
            return;
        var above = feet + ahead * reach + Vector3.UnitY * (StepHeight + 0.05f);
        if (!physics.Raycast(above, -Vector3.UnitY, out var top, StepHeight + 0.05f, ignore: _body))
            return;
        float rise = top.Point.Y - feet.Y;
        if (rise > 0.02f && rise <= StepHeight && top.Normal.Y > 0.7f)
            Transform.Position = feet + new Vector3(ahead.X * 0.1f, rise + 0.01f, ahead.Z * 0.1f);
    }

    private Vector3 Heading()
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
    }

    private void TurnToward(float dt)
    {
        if (_steered)
        {
            // Positive yaw turns left, so a turn to the right (positive input) is a negative rate.
            _body!.AngularVelocity = new Vector3(0f, -_turn * SteerTurnSpeed * MathF.PI / 180f, 0f);
            return;
        }
        if (_move.LengthSquared() < 0.0001f)
        {
            _body!.AngularVelocity = Vector3.Zero;
            return;
        }
        var forward = Transform.Forward;
        float current = MathF.Atan2(-forward.X, -forward.Z);
        float target = MathF.Atan2(-_move.X, -_move.Z);
        float delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        float maxRate = TurnSpeed * MathF.PI / 180f;
        float rate = Math.Clamp(delta / dt, -maxRate, maxRate);
        _body!.AngularVelocity = new Vector3(0f, rate, 0f);
    }
}
