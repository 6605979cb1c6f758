namespace Nivra.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces to fit the width.</summary>
    Wrap,

    /// <summary>Lines only break at line feeds and may run past the edge.</summary>
    Overflow,
}
