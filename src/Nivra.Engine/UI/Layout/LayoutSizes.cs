/*
 * Answers layout groups' size questions by trying sources in a fixed order: an enabled
 * LayoutElement, a nested layout group, a text, then the rectangle's current size.
 */
using System.Numerics;

namespace Nivra.Engine.UI.Layout;

/// <summary>What size an element asks its layout group for, per axis (0 = width, 1 = height).</summary>
internal static class LayoutSizes
{
    public static float Preferred(RectTransform rect, int axis)
    {
        var element = rect.GetComponent<LayoutElement>();
        if (element is not null && element.Enabled)
        {
            float set = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            // Zero is a real request; only a negative value falls through, separately per axis, so
            // a set width can go with a measured height.
            if (set >= 0)
                return set;
        }
        var group = rect.GetComponent<LayoutGroup>();
        // Reads the stored size without measuring again, so a nested group must be measured before
        // its parent.
        if (group is not null && group.Enabled)
            return group.PreferredSize[axis];
        var text = rect.GetComponent<Text>();
        if (text is not null && text.Enabled)
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return rect.Size[axis];
    }

    public static float Flexible(RectTransform rect, int axis)
    {
        var element = rect.GetComponent<LayoutElement>();
        if (element is null || !element.Enabled)
            return 0;
        // The unset value of -1 becomes 0, so it cannot lower the group's total of shares.
        return Math.Max(0, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
    }

    public static Vector2 Current(RectTransform rect) => rect.Size;
}
