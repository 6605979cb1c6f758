namespace Nivra.Engine.UI;

/// <summary>Where content sits inside a rectangle: nine positions, upper row first.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
