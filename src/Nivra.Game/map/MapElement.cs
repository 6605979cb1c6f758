using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>One icon on the map with its caption, following a world object.</summary>
public sealed class MapElement
{
    public const float FocusGrowth = 1.1f;

    /// <summary>The owner: the player's actor number as decimal text.</summary>
    public string captionID = "";
    public string caption = "";
    public Color captionColor = new(1f, 0.92f, 0.016f);
    public int captionSize = 38;
    public Picture? icon;
    public Vector2 iconSize = new(22, 22);
    public Transform? target;
    public bool autoUpdate;
    public bool active;

    public GameObject? iconObject;
    public GameObject? captionObject;
    public RectTransform? iconTransform;

    /// <summary>Size of the map picture the icon is placed on.</summary>
    public Rect uiMapSize;

    /// <summary>Whether the icon still exists (it is destroyed when its player leaves).</summary>
    public bool HasIcon => iconObject is { IsDestroyed: false };

    /// <summary>Builds the icon (and its caption) under <paramref name="parent"/>, the map picture.</summary>
    public void Create(Transform parent, Rect uiMapSize, Vector2 relativePosition, Picture? customIcon, bool showCaption)
    {
        this.uiMapSize = uiMapSize;
        iconObject = new GameObject("MapElement_" + caption);
        iconObject.Transform.SetParent(parent, worldPositionStays: false);
        iconObject.SetActive(active);
        var image = iconObject.AddComponent<Image>();
        image.Picture = customIcon ?? icon;
        image.RaycastTarget = true;
        iconTransform = RectTransform.Of(iconObject);
        // Anchored to the picture's bottom-left corner, so placement reads like the map's own axes.
        iconTransform.AnchorMin = iconTransform.AnchorMax = new Vector2(0, 1);
        iconTransform.Pivot = new Vector2(0.5f, 0.5f);
        iconTransform.SizeDelta = iconSize;
        if (active)
            Activate(relativePosition);

        captionObject = new GameObject("Caption");
        captionObject.Transform.SetParent(iconObject.Transform, worldPositionStays: false);
        var text = captionObject.AddComponent<Text>();
        text.Content = caption;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = captionColor;
        text.FontSize = captionSize * 0.6f;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        var rect = RectTransform.Of(captionObject);
        rect.SizeDelta = new Vector2(100, captionSize);
        // Above the icon: half the icon plus half the caption (whole units).
        rect.AnchoredPosition = new Vector2(0, -(iconSize.Y / 2 + captionSize / 2));
        captionObject.SetActive(showCaption);
    }

    public void Activate(Vector2 relativePosition)
    {
        active = true;
        iconObject?.SetActive(true);
        UpdatePosition(relativePosition);
    }

    /// <summary>
    /// Puts the icon at (W/2 − u·W, H/2 − v·H) from the picture's bottom-left corner and turns it by
    /// the target's yaw: at yaw 0 a player faces −Z, up the map, and turning left (a positive yaw,
    /// counter-clockwise from above) turns his arrow counter-clockwise on the map too.
    /// </summary>
    public void UpdatePosition(Vector2 relativePosition)
    {
        if (!active || iconTransform is null || !HasIcon)
            return;
        float w = uiMapSize.Width, h = uiMapSize.Height;
        float x = w / 2 - relativePosition.X * w;
        float up = h / 2 - relativePosition.Y * h;
        iconTransform.AnchoredPosition = new Vector2(x, -up);
        float yaw = target is { GameObject.IsDestroyed: false } ? target.EulerAngles.Y : 0f;
        iconObject!.Transform.LocalEulerAngles = new Vector3(0, 0, yaw);
    }

    /// <summary>Nudges the icon and back, so the layout places it anew after the map was shown.</summary>
    public void Refresh()
    {
        if (iconTransform is null)
            return;
        var at = iconTransform.AnchoredPosition;
        iconTransform.AnchoredPosition = at + new Vector2(0.01f, -0.01f);
        iconTransform.AnchoredPosition = at;
    }

    /// <summary>
    /// Shows the caption and grows the icon while the pointer is over it; hides and shrinks it when
    /// the pointer is over something else; leaves it when the pointer is over nothing.
    /// </summary>
    public void CheckIfFocused(GameObject? hit)
    {
        if (!active || !HasIcon || !iconObject!.ActiveSelf || hit is null)
            return;
        bool focused = hit == iconObject;
        captionObject?.SetActive(focused);
        iconTransform!.SizeDelta = focused ? iconSize * FocusGrowth : iconSize;
    }
}
