using System.Numerics;
using Nivra.Engine.Input;

namespace Nivra.Engine.Characters;

/// <summary>
/// Player input for the walking character: the "Vertical" axis (W/S or up/down) walks forward or
/// back along the character's own heading and the "Horizontal" axis (A/D or left/right) turns it,
/// so a turn never depends on where the camera looks; the on-screen stick works the same way; left
/// Shift runs. Switch the component off (while seated) and the character stands still.
/// </summary>
public sealed class ThirdPersonUserControl : Component
{
    private ThirdPersonCharacter? _character;
    private InputSystem? _input;

    /// <summary>The on-screen stick, x turns right and y walks forward, each -1 to 1; the UI sets it and zeroes it on release.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Set by an on-screen run button.</summary>
    public bool RunButton { get; set; }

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
        _character.Steer(Math.Clamp(y, -1f, 1f), Math.Clamp(x, -1f, 1f), run);
    }

    protected internal override void OnDisable()
    {
        _character?.Move(Vector3.Zero);
        base.OnDisable();
    }
}
