namespace Nivra.Engine.UI.Layout;

/// <summary>How a content size fitter sizes one axis.</summary>
public enum FitMode
{
    /// <summary>Leave the size as it is.</summary>
    Unconstrained,

    /// <summary>Size to what the content prefers (a layout group's children, a text's lines).</summary>
    PreferredSize,
}
