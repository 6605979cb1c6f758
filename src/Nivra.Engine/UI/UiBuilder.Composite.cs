/*
 * Assembles controls made of several objects: a text entry field, a dropdown, a scrolling list and
 * a colour picker. Each method creates the visual children first through the simpler builder
 * methods, then assigns them to the component that drives the control and returns that component.
 * Creation order matters, because it gives the child indices that the method summaries promise.
 * Positions are measured downward, so an anchor or pivot with y = 0 means the top edge.
 */
using System.Numerics;
using Nivra.Engine.UI.ColorPicking;
using Nivra.Engine.UI.Layout;

namespace Nivra.Engine.UI;

public static partial class UiBuilder
{
    /// <summary>An input field: the background; child 0 "Text" (the typed text); child 1 "Placeholder".</summary>
    public static InputField InputField(Transform parent, string name, string placeholder = "", Vector2? size = null, float fontSize = 18)
    {
        var background = Panel(parent, name, size ?? new Vector2(240, 40), ControlColor, 6);
        background.GameObject.AddComponent<RectMask>();
        var text = Text(background.Transform, "Text", "", fontSize, TextAnchor.MiddleLeft);
        // A negative size is taken off the stretched width: a 240 wide field leaves 224 for the
        // text.
        text.RectTransform.SizeDelta = new Vector2(-16, 0);
        // Overflow lays the text out with infinite width, so long input stays on one line and runs
        // past the rectangle; the mask on the background clips it.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Text(background.Transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.RectTransform.SizeDelta = new Vector2(-16, 0);
        hint.Color = new Color(1, 1, 1, 0.45f);
        var field = background.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A dropdown: the background; child 0 "Label" (the caption), child 1 "Arrow".</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var background = Panel(parent, name, size ?? new Vector2(200, 36), ControlColor, 6);
        var caption = Text(background.Transform, "Label", "", 18, TextAnchor.MiddleLeft);
        // Leaves room for the arrow. At width 200 the label is 160 wide and, shifted by -12, spans
        // 8 to 168, while the arrow spans 172 to 196.
        caption.RectTransform.SizeDelta = new Vector2(-40, 0);
        caption.RectTransform.AnchoredPosition = new Vector2(-12, 0);
        var arrow = Text(background.Transform, "Arrow", "▼", 14, TextAnchor.MiddleCenter, new Vector2(24, 24));
        arrow.RectTransform.AnchorMin = arrow.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        arrow.RectTransform.AnchoredPosition = new Vector2(-16, 0);
        var dropdown = background.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>
    /// A vertical scroll view: the frame; child 0 "Viewport" (clipping) holding "Content", which
    /// stacks its children top-down and grows with them; child 1 "Scrollbar Vertical".
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, float spacing = 4)
    {
        var frame = Panel(parent, name, size, PanelColor, 8);
        var viewport = Stretched(frame.Transform, "Viewport");
        // Keeps a strip on the right free for the bar. In a 300 wide frame the viewport spans 0 to
        // 286 and the bar 289 to 299.
        viewport.SizeDelta = new Vector2(-14, 0);
        viewport.AnchoredPosition = new Vector2(-7, 0);
        viewport.GameObject.AddComponent<RectMask>();
        var content = Element(viewport.Transform, "Content");
        // Anchors and pivot pin the content's top edge to the viewport's top, so added children
        // extend it downward.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = new RectOffset(4, 4, 4, 4);
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        // The height set above is zero; the fitter replaces it with the height the layout group
        // prefers.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var bar = Panel(frame.Transform, "Scrollbar Vertical", new Vector2(10, 0), ControlColor, 5);
        bar.RectTransform.AnchorMin = new Vector2(1, 0);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.AnchoredPosition = new Vector2(-6, 0);
        var handle = Stretched(bar.Transform, "Handle");
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Color = new Color(1, 1, 1, 0.6f);
        handleImage.CornerRadius = 5;
        // Presses on the handle must reach the bar, whose Scrollbar measures the pointer against
        // its own rectangle.
        handleImage.RaycastTarget = false;
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        // Assigning the handle does not move it; its anchors are written when Size is set or Value
        // changes.
        scrollbar.HandleRect = handle;

        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = scrollbar;
        return scroll;
    }

    /// <summary>A colour picker: child 0 "Area" (saturation / value) holding "Handle"; child 1 "Hue" slider; child 2 "Preview".</summary>
    public static ColorPicker ColorPicker(Transform parent, string name, float areaSize = 200)
    {
        var root = Element(parent, name, new Vector2(areaSize, areaSize + 80));
        // Added before the children because the area needs a reference to it; its own references
        // are filled in at the end.
        var picker = root.GameObject.AddComponent<ColorPicker>();
        var area = Image(root.Transform, "Area", new Vector2(areaSize, areaSize));
        area.RectTransform.Place(0, 0, areaSize, areaSize);
        area.GameObject.AddComponent<ColorPickerArea>().Picker = picker;
        var handle = Element(area.Transform, "Handle", new Vector2(12, 12));
        var ring = handle.GameObject.AddComponent<Image>();
        ring.CornerRadius = 6;
        // Lets a press on the ring reach the area beneath it.
        ring.RaycastTarget = false;
        var hue = Slider(root.Transform, "Hue", 0, 1, new Vector2(areaSize, 18));
        hue.RectTransform.Place(0, areaSize + 12, areaSize, 18);
        // The slider's fill would cover part of the hue strip, so it is hidden; the slider still
        // works without it.
        hue.FillRect!.GameObject.SetActive(false);
        hue.GetComponent<Image>()!.Color = Color.White;
        var preview = Panel(root.Transform, "Preview", new Vector2(areaSize, 32), Color.White, 6);
        // With areaSize 200 the area ends at 200, the hue strip covers 212 to 230 and the preview
        // 242 to 274, inside the root's height of 280. Change these offsets together with the 80
        // added to the root.
        preview.RectTransform.Place(0, areaSize + 42, areaSize, 32);
        preview.RaycastTarget = false;

        picker.AreaImage = area;
        picker.AreaHandle = handle;
        picker.HueSlider = hue;
        picker.Preview = preview;
        return picker;
    }
}
