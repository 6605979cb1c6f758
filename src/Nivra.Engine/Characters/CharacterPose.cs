using System.Numerics;

namespace Nivra.Engine.Characters;

/// <summary>
/// A procedural pose from the animator's parameters: legs and arms swing with "Forward" (0 to 1),
/// "Sitting" and "Driveing" bend the legs forward and lower the body, "Driveing" also reaches the
/// arms to the wheel. Limbs are the children named "Body", "LeftLeg", "RightLeg", "LeftArm" and
/// "RightArm" (any may be missing); each turns about its own pivot at the hip or shoulder.
/// </summary>
public sealed class CharacterPose : Component
{
    /// <summary>How far the body drops when seated, in metres.</summary>
    public float SeatDrop { get; set; } = 0.45f;

    /// <summary>Full swing of a limb while running, in degrees.</summary>
    public float SwingAngle { get; set; } = 35f;

    private Animator? _animator;
    private Transform? _body, _leftLeg, _rightLeg, _leftArm, _rightArm;
    private Vector3 _bodyRest;
    private float _phase;
    private float _seated;

    protected internal override void Start()
    {
        base.Start();
        _animator = GetComponent<Animator>();
        _body = Transform.Find("Body");
        _leftLeg = Find("LeftLeg");
        _rightLeg = Find("RightLeg");
        _leftArm = Find("LeftArm");
        _rightArm = Find("RightArm");
        if (_body is not null)
            _bodyRest = _body.LocalPosition;
    }

    protected internal override void LateUpdate()
    {
        if (_animator is null)
            return;
        float dt = Time.DeltaTime;
        bool driving = _animator.GetBool("Driveing");
        bool sitting = driving || _animator.GetBool("Sitting");
        float forward = Math.Clamp(_animator.GetFloat("Forward"), 0f, 1f);
        _seated += Math.Clamp((sitting ? 1f : 0f) - _seated, -4f * dt, 4f * dt);
        _phase = (_phase + dt * (4f + 6f * forward) * forward) % (2f * MathF.PI);

        float swing = MathF.Sin(_phase) * SwingAngle * forward * (1f - _seated);
        float legBend = 85f * _seated;
        Bend(_leftLeg, legBend + swing);
        Bend(_rightLeg, legBend - swing);
        float armReach = driving ? 60f * _seated : 0f;
        Bend(_leftArm, armReach - swing);
        Bend(_rightArm, armReach + swing);
        if (_body is not null)
            _body.LocalPosition = _bodyRest - Vector3.UnitY * (SeatDrop * _seated);
    }

    private Transform? Find(string name) => _body?.Find(name) ?? Transform.Find(name);

    private static void Bend(Transform? limb, float degrees)
    {
        if (limb is not null)
            limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }
}
