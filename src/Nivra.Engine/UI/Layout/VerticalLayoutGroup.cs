namespace Nivra.Engine.UI.Layout;

/// <summary>Stacks children from the top down, first child on top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
