using Nivra.Engine;
using Nivra.Engine.Input;

namespace Nivra;

/// <summary>On a panel: while it is shown, the gamepad's right stick moves the pointer and A clicks.</summary>
public sealed class GamepadPointerWhileShown : Component
{
    private InputSystem? _input;

    protected override void OnEnable()
    {
        _input = Runtime.Require.GetSystem<InputSystem>();
        _input?.RequestGamepadPointer();
    }

    protected override void OnDisable()
    {
        _input?.ReleaseGamepadPointer();
        _input = null;
    }
}
