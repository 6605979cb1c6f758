/*
 * Creates UI objects under a given parent and sets up their rectangles, images, texts and buttons.
 * Every element starts in Child, is sized by Stretched or Placed, and can then be given an image
 * by Fill or a text by Label; Button chains these steps into one call. The class keeps only
 * constant colours, so calls do not affect one another.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Small helpers for building UI trees in code: rectangles, panels, labels and buttons.</summary>
internal static class UiBuild
{
    public static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Panel = new(0.12f, 0.14f, 0.19f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.13f);

    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element filling its parent.</summary>
    public static GameObject Stretched(string name, Transform parent)
    {
        var go = Child(name, parent);
        RectTransform.Of(go).Stretch();
        return go;
    }

    /// <summary>An element of a fixed size whose centre sits at <paramref name="anchor"/> (0..1 of the parent) plus an offset.</summary>
    public static GameObject Placed(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = Child(name, parent);
        var rect = RectTransform.Of(go);
        // Equal minimum and maximum anchors pin the element to one point, so SizeDelta is its real
        // size and does not grow with the parent.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return go;
    }

    public static Image Fill(GameObject go, Color color, float cornerRadius = 0f)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(GameObject go, string content, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Ink;
        // Text lets the pointer through; otherwise a label would catch clicks meant for the button
        // under it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a background; child 0 carries its label.</summary>
    public static (Button Button, Text Label) Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var go = Placed(name, parent, anchor, size, offset);
        Fill(go, color, cornerRadius: 8f);
        var button = go.AddComponent<Button>();
        // The label starts empty, and the caller writes its content through the returned pair.
        var label = Label(Stretched("Text", go.Transform), "", 22);
        return (button, label);
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        // Keeps the local values instead of adjusting them to hold a world position, so the layout
        // is relative to the parent from the start.
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
