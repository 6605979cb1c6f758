using System.Numerics;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Characters;

/// <summary>
/// Player input for the walking character: the "Horizontal" and "Vertical" axes (WASD or arrows)
/// and the on-screen stick, taken relative to the main camera's heading; left Shift runs. Switch
/// the component off (while seated) and the character stands still.
/// </summary>
public sealed class ThirdPersonUserControl : Component
{
    private ThirdPersonCharacter? _character;
    private InputSystem? _input;
    private Camera? _mainCamera;

    /// <summary>The on-screen stick, x right and y forward, each -1 to 1; the UI sets it and zeroes it on release.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Set by an on-screen run button.</summary>
    public bool RunButton { get; set; }

    /// <summary>Movement is taken relative to this camera's heading; null uses the main camera, or the world axes.</summary>
    public Transform? CameraTransform { get; set; }

    protected internal override void Start()
    {
        base.Start();
        _character = GetComponent<ThirdPersonCharacter>();
        _input = Runtime.Require.GetSystem<InputSystem>();
    }

    protected internal override void FixedUpdate()
    {
        if (_character is null)
            return;
        float x = Stick.X, y = Stick.Y;
        bool run = RunButton;
        if (_input is not null)
        {
            x += _input.GetAxisRaw("Horizontal");
            y += _input.GetAxisRaw("Vertical");
            run |= _input.GetKey(Key.LeftShift);
        }
        // The main camera is looked up again only when the one in use was switched off.
        if (CameraTransform is null && _mainCamera is not { IsActiveAndEnabled: true })
            _mainCamera = Camera.Main;
        var camera = CameraTransform ?? _mainCamera?.Transform;
        var forward = camera is null ? -Vector3.UnitZ : Flat(camera.Forward);
        var right = camera is null ? Vector3.UnitX : Flat(camera.Right);
        _character.Move(forward * Math.Clamp(y, -1f, 1f) + right * Math.Clamp(x, -1f, 1f), run);
    }

    protected internal override void OnDisable()
    {
        _character?.Move(Vector3.Zero);
        base.OnDisable();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }
}
