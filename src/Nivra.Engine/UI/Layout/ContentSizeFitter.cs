namespace Nivra.Engine.UI.Layout;

/// <summary>
/// Resizes its own rectangle to its preferred size on each layout pass: a scroll view's content
/// grows with the cells its layout group stacks, a label with its text. The anchors stay; with a
/// top pivot the content grows downward.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;
}
