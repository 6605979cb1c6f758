using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Layout;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.Network;

/// <summary>
/// Builds the chat at the bottom left of the world's canvas: a chat button, the window with the
/// lines, the input with its length limit and the send button; and the game manager's network view
/// with the chat on the game manager's object, so its remote calls reach the chat on every client.
/// </summary>
public static class ChatView
{
    private static readonly Color Glass = new(0.08f, 0.09f, 0.12f, 0.7f);

    public static ChatManager Build(GameManager manager)
    {
        var view = manager.GameObject.AddComponent<NetworkView>();
        view.ViewId = GameManager.GameManagerViewId;
        manager.gameManagerPhotonView = view;

        // With the world controls, so the garage and the shop, which hide them, hide the chat too.
        var hud = manager.MainGameUI!.Transform;
        // A round button under the row of round buttons at the top left.
        var (toggle, toggleLabel) = UiBuilder.Button("ChatButton", hud, new Vector2(0f, 0f), new Vector2(60, 60), new Vector2(48, 116), Glass);
        toggle.GameObject.GetComponent<Image>()!.CornerRadius = 30f;
        WorldHudView.RoundLabel(toggleLabel, PlayFabManager.Translate("Chat"));

        // At the left, above the driving pedals and the hints along the bottom edge.
        var window = UiBuilder.Placed("WindowChat", hud, new Vector2(0f, 1f), new Vector2(420, 280), new Vector2(20 + 210, -(140 + 140)));
        UiBuilder.Fill(window, Glass, cornerRadius: 12f);
        var scroll = UiBuilder.ScrollView(window.Transform, "ChatScroll", new Vector2(400, 200), spacing: 2);
        scroll.RectTransform.AnchorMin = scroll.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        scroll.RectTransform.AnchoredPosition = new Vector2(0, 110);
        scroll.GetComponent<Image>()!.Color = Color.Clear;
        var input = UiBuilder.InputField(window.Transform, "ChatInput",
            // One template, so Arabic puts the limit and its brackets where its reading order wants them.
            PlayFabManager.Translate(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Say something ({0})", ChatManager.MaxLineLength)),
            new Vector2(300, 44), 18);
        input.RectTransform.AnchorMin = input.RectTransform.AnchorMax = new Vector2(0f, 1f);
        input.RectTransform.AnchoredPosition = new Vector2(10 + 150, -32);
        var (send, sendLabel) = UiBuilder.Button("SendButton", window.Transform, new Vector2(1f, 1f), new Vector2(90, 44), new Vector2(-55, -32), UiBuilder.AccentColor);
        sendLabel.Content = PlayFabManager.Translate("Send");
        var (close, closeLabel) = UiBuilder.Button("hideBtn", window.Transform, new Vector2(1f, 0f), new Vector2(32, 32), new Vector2(-20, 20), Glass);
        closeLabel.Content = "✕";

        var chat = manager.GameObject.AddComponent<ChatManager>();
        chat.ChatContent = scroll.Content!.GameObject;
        chat.PrefabSentMsg = new Prefab("SentMsg", () => Cell(withLine: true));
        chat.PrefabGeneralMsg = new Prefab("GeneralMsg", () => Cell(withLine: false));
        chat.inputField = input;
        chat.SendButton = send;
        chat.scrollRect = scroll;
        chat.view = view;
        manager.chatManager = chat;

        var windowView = window.AddComponent<UiView>();
        var closeView = close.GameObject.AddComponent<UiView>();
        var switcher = window.AddComponent<HideShowwindow>();
        switcher.WindowChat = windowView;
        switcher.hideBtn = closeView;
        switcher.badge = Badge(toggle.GameObject);
        chat.window = switcher;
        // Esc puts the open chat away like any panel; the player drives on while it is open.
        var modal = window.AddComponent<ModalPanel>();
        modal.Close = switcher.Close;
        modal.HoldsGameKeys = false;
        toggle.OnClick.AddListener(switcher.ShowAndHideWindow);
        close.OnClick.AddListener(switcher.ShowAndHideWindow);
        window.SetActive(false);
        close.GameObject.SetActive(false);
        return chat;
    }

    // An orange dot with the unread count at the chat button's top right corner, hidden until a line arrives.
    private static ChatBadge Badge(GameObject button)
    {
        var dot = UiBuilder.Placed("Badge", button.Transform, new Vector2(1f, 0f), new Vector2(24, 24), new Vector2(-6, 6));
        UiBuilder.Fill(dot, UiBuilder.AccentColor, cornerRadius: 12f).RaycastTarget = false;
        var count = UiBuilder.Label(UiBuilder.Stretched("Count", dot.Transform), "", 13);
        count.RaycastTarget = false;
        dot.SetActive(false);
        var badge = button.AddComponent<ChatBadge>();
        badge.dot = dot;
        badge.count = count;
        return badge;
    }

    // Child 0: the author (or the notice); child 1: the line.
    private static GameObject Cell(bool withLine)
    {
        var cell = new GameObject(withLine ? "SentMsg" : "GeneralMsg");
        RectTransform.Of(cell).SizeDelta = new Vector2(400, withLine ? 26 : 24);
        cell.AddComponent<LayoutElement>().PreferredHeight = withLine ? 26 : 24;
        // Cells come after the panel turned to Arabic: each mirrors itself.
        cell.AddComponent<RightToLeftLayout>().WholeTree = true;
        var head = UiBuilder.Label(UiBuilder.Placed("Name", cell.Transform, new Vector2(0f, 0.5f), new Vector2(withLine ? 110 : 400, 24), new Vector2(withLine ? 57 : 202, 0)), "", 16, TextAnchor.MiddleLeft);
        if (withLine)
        {
            head.Color = UiBuilder.AccentColor;
            UiBuilder.Label(UiBuilder.Placed("Line", cell.Transform, new Vector2(0f, 0.5f), new Vector2(286, 24), new Vector2(117 + 143, 0)), "", 16, TextAnchor.MiddleLeft);
        }
        return cell;
    }
}
