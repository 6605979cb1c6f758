namespace Nivra.Engine.Input;

/// <summary>The first gamepad's state for one frame: buttons held and stick positions; all at rest without a pad.</summary>
public sealed class GamepadState
{
    private readonly float[] _axes = new float[4];

    public HashSet<GamepadButton> ButtonsHeld { get; } = new();

    public float this[GamepadAxis axis]
    {
        get => _axes[(int)axis];
        set => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    public void Clear()
    {
        ButtonsHeld.Clear();
        Array.Clear(_axes);
    }

    public void CopyFrom(GamepadState other)
    {
        ButtonsHeld.Clear();
        foreach (var button in other.ButtonsHeld)
            ButtonsHeld.Add(button);
        other._axes.CopyTo(_axes, 0);
    }
}
