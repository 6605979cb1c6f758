namespace Nivra.Engine.Input;

/// <summary>The two sticks of a gamepad, each -1 to 1; Y grows downward (pushing a stick up is negative).</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
}
