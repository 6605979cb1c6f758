using System.Numerics;
using Nivra.Engine.UI.Layout;

namespace Nivra.Engine.UI;

/// <summary>
/// Builds the standard controls as small object trees with a plain look, so screens can be made in
/// code. Each method documents the children it creates, by index, for code that addresses them
/// that way. New elements are centred in their parent at a default size; place them afterwards
/// with <see cref="RectTransform.Place"/> or the anchors.
/// </summary>
public static partial class UiBuilder
{
    // The one palette of every screen: dark rounded panels, near-white text, the orange accent of the start screen.
    public static readonly Color PanelColor = new(0.12f, 0.14f, 0.19f);
    public static readonly Color ControlColor = new(0.25f, 0.27f, 0.32f);
    public static readonly Color AccentColor = new(0.98f, 0.62f, 0.13f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    /// <summary>The quiet buttons beside the orange main action: close, back, cancel.</summary>
    public static readonly Color NeutralColor = new(0.3f, 0.32f, 0.38f);

    /// <summary>A root canvas scaling a 1280x720 layout to the screen.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2? size = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = RectTransform.Of(go);
        if (size is not null)
            rect.SizeDelta = size.Value;
        return rect;
    }

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name)
    {
        var rect = Element(parent, name);
        rect.Stretch();
        return rect;
    }

    /// <summary>A coloured panel with rounded corners.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color? color = null, float cornerRadius = 8)
    {
        var image = Element(parent, name, size).GameObject.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Color? color = null)
    {
        var image = Element(parent, name, size).GameObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A text that does not catch the pointer.</summary>
    public static Text Text(Transform parent, string name, string content, float fontSize = 18, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var rect = size is null ? Stretched(parent, name) : Element(parent, name, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = TextColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: an image, and child 0 its label text filling it.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2? size = null, float fontSize = 18)
    {
        var image = Panel(parent, name, size ?? new Vector2(160, 40), ControlColor, 6);
        Text(image.Transform, "Text", label, fontSize);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A slider: the track image; child 0 "Fill Area" holding "Fill"; child 1 "Handle Slide Area" holding "Handle".</summary>
    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, Vector2? size = null)
    {
        var track = Panel(parent, name, size ?? new Vector2(200, 16), ControlColor, 8);
        var fillArea = Stretched(track.Transform, "Fill Area");
        var fill = Stretched(fillArea.Transform, "Fill");
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = AccentColor;
        fillImage.CornerRadius = 8;
        fillImage.RaycastTarget = false;
        var handleArea = Stretched(track.Transform, "Handle Slide Area");
        var handle = Element(handleArea.Transform, "Handle");
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        handle.SizeDelta = new Vector2(20, 8);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.CornerRadius = 10;
        handleImage.RaycastTarget = false;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>A toggle: child 0 "Background" holding child "Checkmark"; child 1 "Label".</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = false, Vector2? size = null)
    {
        var root = Element(parent, name, size ?? new Vector2(200, 32));
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Panel(root.Transform, "Background", new Vector2(26, 26), ControlColor, 4);
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        box.RectTransform.AnchoredPosition = new Vector2(15, 0);
        var check = Image(box.Transform, "Checkmark", new Vector2(16, 16), AccentColor);
        check.RaycastTarget = false;
        var text = Text(root.Transform, "Label", label, 18, TextAnchor.MiddleLeft);
        text.RectTransform.SizeDelta = new Vector2(-36, 0);
        text.RectTransform.AnchoredPosition = new Vector2(18, 0);

        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
