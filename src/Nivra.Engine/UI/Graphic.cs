using System.Numerics;

namespace Nivra.Engine.UI;

/// <summary>
/// Something the window draws inside its rect transform: a picture, a colour or text. Graphics draw
/// in hierarchy order (later siblings on top), and the topmost one under the pointer whose
/// <see cref="RaycastTarget"/> is on receives pointer events (passed up to the first parent that
/// handles them).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When off, the pointer passes through this graphic to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour a control lays over this graphic (button states); white when none.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>What the window should draw: colour × tint, alpha faded by the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * CanvasGroup.AlphaOf(GameObject) };
        }
    }

    /// <summary>The root canvas this graphic belongs to, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                found = t.GameObject.GetComponent<Canvas>() ?? found;
            return found;
        }
    }

    /// <summary>The screen rectangle this graphic is clipped to (the overlap of every mask above), or null.</summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var mask = t.GameObject.GetComponent<RectMask>();
                if (mask is null || !mask.Enabled)
                    continue;
                var r = mask.RectTransform.WorldRect;
                clip = clip is null ? r : Rect.Intersect(clip.Value, r);
            }
            return clip;
        }
    }

    /// <summary>True when a pointer at this screen point hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        if (!RectTransform.WorldRect.Contains(screenPoint))
            return false;
        var clip = ClipRect;
        return clip is null || clip.Value.Contains(screenPoint);
    }
}
