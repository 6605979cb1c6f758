/*
 * Builds the shared pieces of the garage and shop screens in code: framed panels, buttons, titles,
 * a coin balance, scroll list parts and the save-failure dialog. The methods keep no state; each
 * creates new objects through the UI builder and hands back the one a caller goes on to use. Most
 * attach what they build to the given parent, while a list row comes back without one and has to
 * be placed by the caller. The dialog is composed from the panel and button helpers here, so a
 * change to those alters it too.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Layout;

namespace Nivra.Store;

/// <summary>The pieces the garage and the shop panels share, on the one UI builder and palette.</summary>
public static class StoreUi
{
    public static readonly Color Neutral = UiBuilder.NeutralColor;
    public static readonly Color Coin = new(0.98f, 0.74f, 0.14f);

    public static GameObject Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var panel = UiBuilder.Placed(name, parent, anchor, size, offset);
        // The with expression changes the alpha on a copy, so the shared palette colour keeps its
        // own.
        UiBuilder.Fill(panel, UiBuilder.PanelColor with { A = 0.94f }, cornerRadius: 14f);
        return panel;
    }

    public static Button Action(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 offset, Color color, Action onClick)
    {
        var (button, text) = UiBuilder.Button(name, parent, anchor, size, offset, color);
        // The label is shown as given; callers translate it first, as the save dialog does.
        text.Content = label;
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Text Title(Transform parent, string content, float width)
    {
        var title = UiBuilder.Label(UiBuilder.Placed("Title", parent, new Vector2(0.5f, 0f), new Vector2(width, 50), new Vector2(0, 34)), content, 28);
        title.Color = UiBuilder.AccentColor;
        return title;
    }

    /// <summary>A round coin and an amount, as the HUD shows the balance.</summary>
    public static Text Coins(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var box = UiBuilder.Placed("Coins", parent, anchor, new Vector2(150, 40), offset);
        // A radius of half the height rounds the ends fully: 20 for the 40 high box, 13 for the 26
        // wide icon.
        UiBuilder.Fill(box, new Color(0.05f, 0.06f, 0.08f, 0.85f), cornerRadius: 20f);
        UiBuilder.Fill(UiBuilder.Placed("CoinIcon", box.Transform, new Vector2(0f, 0.5f), new Vector2(26, 26), new Vector2(22, 0)), Coin, cornerRadius: 13f);
        var amount = UiBuilder.Label(UiBuilder.Placed("Amount", box.Transform, new Vector2(1f, 0.5f), new Vector2(100, 36), new Vector2(-58, 0)), "0", 20, TextAnchor.MiddleRight);
        amount.GameObject.AddComponent<CoinCounter>();
        // Callers get the amount's text, not the box around it.
        return amount;
    }

    /// <summary>A vertical list container for a scroll view's viewport (a second content the list can switch to).</summary>
    public static GameObject ListContent(Transform viewport, string name)
    {
        var content = UiBuilder.Element(viewport, name);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        // With the anchors spanning the viewport's width, a zero size delta makes the content
        // exactly as wide; its height comes from the fitter below.
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.Padding = new RectOffset(4, 4, 4, 4);
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return content.GameObject;
    }

    /// <summary>A row of a list with a fixed height.</summary>
    public static GameObject Row(string name, float height)
    {
        var row = new GameObject(name);
        // The 300 is only a starting width where the list's layout group controls its children's
        // width.
        RectTransform.Of(row).SizeDelta = new Vector2(300, height);
        row.AddComponent<LayoutElement>().PreferredHeight = height;
        return row;
    }

    /// <summary>The panel a failed save opens: what happened, "Retry" in the accent and a way out without saving.</summary>
    public static GameObject SaveFailed(Transform parent, string message, Action retry, Action leave)
    {
        var panel = Panel("SaveFailed", parent, new Vector2(0.5f, 0.5f), new Vector2(520, 220), Vector2.Zero);
        var text = UiBuilder.Label(UiBuilder.Placed("Message", panel.Transform, new Vector2(0.5f, 0f), new Vector2(470, 100), new Vector2(0, 70)), message, 20);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Action("Leave", panel.Transform, Localization.Get("Leave without saving"), new Vector2(0f, 1f), new Vector2(220, 50), new Vector2(130, -45), Neutral, leave);
        Action("Retry", panel.Transform, Localization.Get("Retry"), new Vector2(1f, 1f), new Vector2(180, 50), new Vector2(-110, -45), UiBuilder.AccentColor, retry);
        // Built hidden: the owner activates it when a save fails. Neither button hides it again by
        // itself, so the retry and leave callbacks must do so where needed.
        panel.SetActive(false);
        return panel;
    }
}
