/*
 * Builds the dropdown's open list when shown and destroys it when hidden. Show puts a blocker and
 * then the list directly under the outermost canvas, with one button per option; clicking an item
 * sets Value and then calls Hide, while clicking the blocker only calls Hide. A non-null _list is
 * what IsExpanded reports, so _list, _blocker and Items must be set and cleared together.
 */
using System.Numerics;

namespace Nivra.Engine.UI;

public sealed partial class Dropdown
{
    private GameObject? _blocker;
    private GameObject? _list;

    /// <summary>The open list's items, in option order (empty when closed).</summary>
    public IReadOnlyList<Button> Items { get; private set; } = Array.Empty<Button>();

    /// <summary>Opens the list under the dropdown, on top of everything on its canvas.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled)
            return;
        var canvas = RootCanvas();
        if (canvas is null)
            return;
        // Dividing by the world scale turns the control's world rectangle into canvas units: a
        // width of 300 at scale 1.5 becomes 200.
        var scale = RectTransform.WorldScale;
        var own = RectTransform.WorldRect;
        var topLeft = TopLeftOf(own, scale);
        float width = own.Width / scale.X;

        // A clear full-canvas blocker behind the list closes it when anything else is pressed.
        _blocker = new GameObject("Blocker");
        _blocker.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        RectTransform.Of(_blocker).Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // Parented after the blocker, because later siblings draw over earlier ones.
        _list = new GameObject("Dropdown List");
        _list.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var listRect = RectTransform.Of(_list);
        // With anchors and pivot at zero, the position below counts from the canvas's top-left
        // corner, y downward.
        listRect.AnchorMin = listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = Vector2.Zero;
        listRect.AnchoredPosition = topLeft + new Vector2(0, own.Height / scale.Y);
        // Height is fixed on opening: 5 options of 32 give 160. Options added later appear only
        // after reopening.
        listRect.SizeDelta = new Vector2(width, ItemHeight * Options.Count);
        _list.AddComponent<Image>().Color = ListColor;

        var items = new List<Button>();
        for (int i = 0; i < Options.Count; i++)
            items.Add(BuildItem(i, width));
        Items = items;
    }

    /// <summary>Closes the list (nothing happens when it is closed).</summary>
    public void Hide()
    {
        // OnDisable calls this too, whether or not the list is open.
        if (_list is null)
            return;
        GameObject.Destroy(_list);
        GameObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
        Items = Array.Empty<Button>();
    }

    private Button BuildItem(int index, float width)
    {
        var item = new GameObject($"Item {index}: {Options[index].Text}");
        item.Transform.SetParent(_list!.Transform, worldPositionStays: false);
        var rect = RectTransform.Of(item);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(0, index * ItemHeight);
        rect.SizeDelta = new Vector2(width, ItemHeight);
        var background = item.AddComponent<Image>();
        background.Color = index == _value ? new Color(1, 1, 1, 0.15f) : Color.Clear;
        var button = item.AddComponent<Button>();
        // The lambda captures this call's own index. Value is set before Hide, so OnValueChanged
        // listeners run while the list is still open; picking the current option just closes it.
        button.OnClick.AddListener(() =>
        {
            Value = index;
            Hide();
        });

        // An option's picture sits square at the left, its text after it.
        float textLeft = 8;
        var picture = Options[index].Picture;
        if (picture is not null)
        {
            var icon = new GameObject("Item Image");
            icon.Transform.SetParent(item.Transform, worldPositionStays: false);
            RectTransform.Of(icon).Place(4, 4, ItemHeight - 8, ItemHeight - 8);
            var iconImage = icon.AddComponent<Image>();
            iconImage.Picture = picture;
            iconImage.PreserveAspect = true;
            // Keeps the icon from taking the pointer, so the hit lands on the item's background;
            // the label does the same.
            iconImage.RaycastTarget = false;
            // With ItemHeight 32 the icon is 24 square at (4, 4), and the text starts at 36.
            textLeft = ItemHeight + 4;
        }

        var label = new GameObject("Item Label");
        label.Transform.SetParent(item.Transform, worldPositionStays: false);
        RectTransform.Of(label).Place(textLeft, 0, width - textLeft - 8, ItemHeight);
        var text = label.AddComponent<Text>();
        text.Content = Options[index].Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        return button;
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        // Climbs to the top without stopping at the first canvas, so the outermost one wins; null
        // means there is none and Show does nothing.
        for (var t = Transform; t is not null; t = t.Parent)
            found = t.GameObject.GetComponent<Canvas>() ?? found;
        return found;
    }
}
