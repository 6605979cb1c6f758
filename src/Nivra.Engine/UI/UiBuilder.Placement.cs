using System.Numerics;

namespace Nivra.Engine.UI;

// Placing elements by anchor and filling them: the helpers screens built in code use most.
public static partial class UiBuilder
{
    /// <summary>An element filling its parent.</summary>
    public static GameObject Stretched(string name, Transform parent) => Stretched(parent, name).GameObject;

    /// <summary>An element of a fixed size whose centre sits at <paramref name="anchor"/> (0..1 of the parent) plus an offset.</summary>
    public static GameObject Placed(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = Element(parent, name, size);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        return rect.GameObject;
    }

    /// <summary>A full panel: dark and rounded, of a fixed size, centred in its parent plus an offset.</summary>
    public static GameObject CentredPanel(string name, Transform parent, Vector2 size, Vector2 offset = default, float cornerRadius = 14f)
    {
        var panel = Placed(name, parent, new Vector2(0.5f, 0.5f), size, offset);
        Fill(panel, PanelColor, cornerRadius);
        return panel;
    }

    /// <summary>The orange title at the top of a panel.</summary>
    public static Text Title(Transform panel, string content, float width = 560)
    {
        var title = Label(Placed("Title", panel, new Vector2(0.5f, 0f), new Vector2(width, 60), new Vector2(0, 44)), content, 32);
        title.Color = AccentColor;
        return title;
    }

    /// <summary>Gives <paramref name="go"/> a coloured background, optionally rounded.</summary>
    public static Image Fill(GameObject go, Color color, float cornerRadius = 0f)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>Gives <paramref name="go"/> a text in the palette's text colour that does not catch the pointer.</summary>
    public static Text Label(GameObject go, string content, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = TextColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A placed button with a rounded background; child 0 carries its label.</summary>
    public static (Button Button, Text Label) Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var go = Placed(name, parent, anchor, size, offset);
        Fill(go, color, cornerRadius: 8f);
        var button = go.AddComponent<Button>();
        var label = Label(Stretched("Text", go.Transform), "", 22);
        return (button, label);
    }

    /// <summary>The close button every panel has in its top right corner.</summary>
    public static Button CloseButton(Transform panel, string name = "Close")
    {
        var (button, label) = Button(name, panel, new Vector2(1f, 0f), new Vector2(44, 44), new Vector2(-36, 36), NeutralColor);
        label.Content = "X";
        return button;
    }
}
