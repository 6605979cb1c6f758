using System.Numerics;

namespace Nivra.Engine.UI.Layout;

/// <summary>
/// Places its active children (those with a rect transform and not ignoring layout) on every layout
/// pass, in child order, so a list rebuilt from templates stacks by itself. Placed children get
/// top-left anchors; their position and, where the group controls it, their size are overwritten.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children sit when they leave room over.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The size the children need, padding included (canvas pixels), as of the last layout pass.</summary>
    public Vector2 PreferredSize { get; internal set; }

    internal abstract Vector2 CalculatePreferredSize(IReadOnlyList<RectTransform> children);

    internal abstract void PlaceChildren(IReadOnlyList<RectTransform> children);

    internal List<RectTransform> LayoutChildren()
    {
        var children = new List<RectTransform>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyPending)
                continue;
            var rect = go.GetComponent<RectTransform>();
            var element = go.GetComponent<LayoutElement>();
            if (rect is null || (element is not null && element.Enabled && element.IgnoreLayout))
                continue;
            children.Add(rect);
        }
        return children;
    }

    /// <summary>Puts a child's top-left corner at <paramref name="position"/> (from this group's top-left) with a size.</summary>
    protected static void Place(RectTransform child, Vector2 position, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = position + child.Pivot * size;
    }
}
