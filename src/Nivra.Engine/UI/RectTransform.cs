using System.Numerics;

namespace Nivra.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Coordinates are canvas pixels with the
/// origin at the top-left and y growing downward: anchor (0, 0) is the parent's top-left corner,
/// (1, 1) its bottom-right; the pivot (0, 0) is this rectangle's own top-left. The anchored position
/// moves the pivot from the anchor reference point; the size delta adds to the anchored span.
/// <see cref="WorldRect"/> is the result in screen pixels, after the canvas scale and every
/// parent's <see cref="Transform.LocalScale"/> (x, y) about its pivot. The object's Transform stays
/// the scene-graph parent chain; its position is not used by the UI.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Canvas pixels from the anchor reference point to the pivot (x right, y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Canvas pixels added to the anchored span (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The nearest parent that has a rect transform.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rect = t.GameObject.GetComponent<RectTransform>();
                if (rect is not null)
                    return rect;
            }
            return null;
        }
    }

    /// <summary>This rectangle in its own canvas pixels, relative to its pivot.</summary>
    public Rect Rect => Resolve().Local;

    /// <summary>Width and height in canvas pixels.</summary>
    public Vector2 Size => Resolve().Local.Size;

    /// <summary>This rectangle on the screen, in pixels from the top-left corner.</summary>
    public Rect WorldRect
    {
        get
        {
            var (local, offset, scale) = Resolve();
            var a = offset + scale * local.Position;
            var b = offset + scale * (local.Position + local.Size);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Screen pixels per canvas pixel at this element (canvas scale times parents' scales).</summary>
    public Vector2 WorldScale => Resolve().Scale;

    /// <summary>
    /// The element's turn in the screen plane, degrees counter-clockwise as the player sees it: the
    /// sum of the z rotations of its transform and its parents'. The window draws the rectangle
    /// turned about its pivot (Raylib turns clockwise, so it passes the negative); hit testing
    /// ignores rotation.
    /// </summary>
    public float ScreenRotationDegrees
    {
        get
        {
            float degrees = 0;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var q = t.LocalRotation;
                degrees += 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            }
            return degrees;
        }
    }

    /// <summary>The screen point the element turns and scales about.</summary>
    public Vector2 PivotScreenPosition => Resolve().Offset;

    /// <summary>The rect transform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Fills the parent: anchors at its corners, no size delta, centred pivot.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Pins this rectangle to the parent's top-left corner: its own top-left at (x, y), of the given size (canvas pixels).</summary>
    public void Place(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, y) + Pivot * SizeDelta;
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) in canvas pixels, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        float parentSize = ParentSize()[axis];
        float span = (AnchorMax[axis] - AnchorMin[axis]) * parentSize;
        var delta = SizeDelta;
        delta[axis] = size - span;
        SizeDelta = delta;
    }

    /// <summary>Converts a screen point into this element's local pixels (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var (_, offset, scale) = Resolve();
        return new Vector2(scale.X == 0 ? 0 : (screen.X - offset.X) / scale.X, scale.Y == 0 ? 0 : (screen.Y - offset.Y) / scale.Y);
    }

    /// <summary>The point's place inside this rectangle: (0, 0) top-left, (1, 1) bottom-right, unclamped.</summary>
    public Vector2 ScreenToNormalized(Vector2 screen)
    {
        var local = Rect;
        var p = ScreenToLocal(screen);
        return new Vector2(local.Width == 0 ? 0 : (p.X - local.X) / local.Width, local.Height == 0 ? 0 : (p.Y - local.Y) / local.Height);
    }

    internal Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent is not null)
            return parent.Size;
        return ScreenFrame().Local.Size;
    }

    /// <summary>Local rectangle, and the map to the screen: screen = Offset + Scale × local.</summary>
    internal (Rect Local, Vector2 Offset, Vector2 Scale) Resolve()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            float factor = canvas.ScaleFactor;
            var size = canvas.ScreenSize / factor;
            return (new Rect(0, 0, size.X, size.Y), Vector2.Zero, new Vector2(factor));
        }
        var parent = ParentRect;
        var (parentLocal, parentOffset, parentScale) = parent is null ? ScreenFrame() : parent.Resolve();
        var anchorMin = parentLocal.Position + AnchorMin * parentLocal.Size;
        var anchorMax = parentLocal.Position + AnchorMax * parentLocal.Size;
        var ownSize = anchorMax - anchorMin + SizeDelta;
        var pivotAt = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var localScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var local = new Rect(-Pivot.X * ownSize.X, -Pivot.Y * ownSize.Y, ownSize.X, ownSize.Y);
        return (local, parentOffset + parentScale * pivotAt, parentScale * localScale);
    }

    private static (Rect Local, Vector2 Offset, Vector2 Scale) ScreenFrame()
    {
        var screen = UiSystem.CurrentScreenSize;
        return (new Rect(0, 0, screen.X, screen.Y), Vector2.Zero, Vector2.One);
    }
}
