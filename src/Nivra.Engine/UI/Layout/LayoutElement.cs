namespace Nivra.Engine.UI.Layout;

/// <summary>
/// Overrides the size a layout group gives this element (negative = not set), or takes it out of
/// its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the spare room this element takes when its group controls child size (0 = none).</summary>
    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}
