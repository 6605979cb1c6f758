namespace Nivra.Engine.UI.Layout;

/// <summary>Lines children up from left to right, first child on the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
