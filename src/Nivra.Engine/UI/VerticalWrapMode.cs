namespace Nivra.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn.</summary>
    Truncate,

    /// <summary>Lines may run past the bottom edge.</summary>
    Overflow,
}
