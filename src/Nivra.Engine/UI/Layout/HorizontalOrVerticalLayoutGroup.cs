/*
 * Measures and places a row or a column with the same code, by indexing vectors with a main axis
 * and its opposite, the cross axis. CalculatePreferredSize adds sizes along the main axis and
 * takes the largest across it. PlaceChildren starts from the same ChildSize values, hands spare
 * room out as slots, then walks a cursor over the slots and places each child inside its own.
 */
using System.Numerics;

namespace Nivra.Engine.UI.Layout;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. A group that
/// controls a child's size gives it its preferred size (plus a share of the spare room for
/// flexible children, or an equal share of it when force-expanding); otherwise children keep their
/// own size and force-expand only spreads their slots.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>0 for a horizontal row, 1 for a vertical column.</summary>
    protected abstract int MainAxis { get; }

    internal override Vector2 CalculatePreferredSize(IReadOnlyList<RectTransform> children)
    {
        int main = MainAxis, cross = 1 - main;
        float along = 0, across = 0;
        foreach (var child in children)
        {
            along += ChildSize(child, main);
            across = Math.Max(across, ChildSize(child, cross));
        }
        if (children.Count > 1)
            along += Spacing * (children.Count - 1);
        var size = Vector2.Zero;
        size[main] = along + PaddingOf(main);
        size[cross] = across + PaddingOf(cross);
        return size;
    }

    internal override void PlaceChildren(IReadOnlyList<RectTransform> children)
    {
        if (children.Count == 0)
            return;
        int main = MainAxis, cross = 1 - main;
        var inner = RectTransform.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var sizes = children.Select(c => ChildSize(c, main)).ToArray();
        float used = sizes.Sum() + Spacing * (children.Count - 1);
        // Never negative: children that need more room than there is keep their sizes and run past
        // the far edge instead of shrinking.
        float spare = Math.Max(0, inner[main] - used);
        bool control = Controls(main);
        bool expand = Expands(main);
        // Flexible shares count only when the group controls the main axis; at zero, force-expand
        // decides instead.
        float flexibleTotal = control ? children.Sum(c => LayoutSizes.Flexible(c, main)) : 0;
        var slots = new float[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            float extra = 0;
            // Weights split the spare room and win over force-expand: 90 spare pixels with weights
            // 1 and 2 become 30 and 60.
            if (flexibleTotal > 0)
                extra = spare * LayoutSizes.Flexible(children[i], main) / flexibleTotal;
            else if (expand)
                extra = spare / children.Count;
            slots[i] = sizes[i] + extra;
            // A controlled child fills its slot. Otherwise it keeps its size and the slot's extra
            // room stays around it.
            if (control)
                sizes[i] = slots[i];
        }
        bool spread = flexibleTotal > 0 || expand;
        // Slots that took the spare room already fill the group, so they start at 0. Otherwise the
        // whole block shifts: 60 spare pixels at an alignment of 0.5 start it at 30.
        float cursor = spread ? 0 : spare * AlignmentOf(main);
        float align = AlignmentOf(main);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Across the axis no room is shared: a controlled child gets the full inner size when
            // expanding, else its preferred size, and flexible values are not read.
            float crossSize = Controls(cross)
                ? (Expands(cross) ? inner[cross] : ChildSize(child, cross))
                : child.Size[cross];
            var position = Vector2.Zero;
            var size = Vector2.Zero;
            position[main] = cursor + (slots[i] - sizes[i]) * align;
            // Goes negative for a child larger than the inner size, so at an alignment of 0.5 it
            // sticks out equally on both sides.
            position[cross] = (inner[cross] - crossSize) * AlignmentOf(cross);
            size[main] = sizes[i];
            size[cross] = crossSize;
            Place(child, position + new Vector2(Padding.Left, Padding.Top), size);
            cursor += slots[i] + Spacing;
        }
    }

    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? LayoutSizes.Preferred(child, axis) : child.Size[axis];

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float AlignmentOf(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
}
