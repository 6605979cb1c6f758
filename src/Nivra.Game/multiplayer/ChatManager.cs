using System.Numerics;
using System.Text;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Multiplayer;

/// <summary>
/// The room's text chat. A line goes to the others through the game manager's network view and is
/// shown under the sender's nickname as the room server stamped it, never a name the message
/// carries. Lines are capped and stripped of control characters on both sides. Notices of players
/// coming and going are local; kick notices reach everyone. The panel keeps the latest 10 cells.
/// </summary>
public class ChatManager : Component
{
    public enum MessageType
    {
        MessageOther = 0,
        MessageGeneral = 1,
        MessageKick = 2,
    }

    /// <summary>The longest line, in characters; the input field shows the limit.</summary>
    public const int MaxLineLength = 120;

    public const int MaxCells = 10;
    private const string Channel = "chat";
    private static readonly Vector2 Glide = new(0, 1000);

    public GameObject ChatContent = null!;
    public Prefab PrefabSentMsg = null!;
    public Prefab PrefabGeneralMsg = null!;
    public InputField inputField = null!;
    public Button SendButton = null!;
    public ScrollRect scrollRect = null!;

    /// <summary>The view the chat's remote calls go through (the game manager's).</summary>
    public NetworkView? view;

    /// <summary>The window, told of every line that arrives while it is closed.</summary>
    public HideShowwindow? window;

    public static readonly Color KickColor = new(1f, 0.3f, 0.28f);

    public void ClickSendMsg()
    {
        string text = Clean(inputField.Text);
        if (text.Trim().Length > 0)
        {
            CreateSentCell(text);
            sendChatMessage(MessageType.MessageOther, text, "");
        }
        inputField.Text = "";
    }

    public void CreateSentCell(string message) =>
        AddCell(PrefabSentMsg, Nivra.PlayFab.PlayFabManager.Instance?.UserName ?? "", message, null);

    public void CreateReceivedCell(string msg, string nickname, MessageType type)
    {
        switch (type)
        {
            case MessageType.MessageKick:
                AddCell(PrefabGeneralMsg, msg, null, KickColor);
                break;
            case MessageType.MessageGeneral:
                AddCell(PrefabGeneralMsg, msg, null, Color.White);
                break;
            case MessageType.MessageOther:
                AddCell(PrefabSentMsg, nickname, msg, null);
                break;
        }
    }

    /// <summary>Sends or shows a message by its type; the third argument is not used.</summary>
    public void sendChatMessage(MessageType messageType, string messageToSend, string kickedPlayerName)
    {
        if (messageToSend.Trim().Length == 0)
            return;
        switch (messageType)
        {
            case MessageType.MessageOther:
                view?.RPC(nameof(receiveChatMessageRoom), RpcTarget.Others, messageToSend);
                break;
            case MessageType.MessageGeneral:
                CreateReceivedCell(messageToSend, Nivra.PlayFab.PlayFabManager.Instance?.UserName ?? "", MessageType.MessageGeneral);
                break;
            case MessageType.MessageKick:
                view?.RPC(nameof(receiveChatKickMessageRoom), RpcTarget.All, messageToSend);
                break;
        }
    }

    /// <summary>Another player's line; the name is the server-stamped sender's nickname.</summary>
    [RemoteCallable]
    public void receiveChatMessageRoom(string messageSent, RemoteCallInfo info)
    {
        string line = Clean(messageSent);
        if (line.Trim().Length == 0 || info.Sender is not { } sender)
        {
            Log.Warning(Channel, $"a chat line from actor {info.SenderActor} was dropped (empty or no such player)");
            return;
        }
        CreateReceivedCell(line, sender.NickName, MessageType.MessageOther);
    }

    [RemoteCallable]
    public void receiveChatKickMessageRoom(string messageSent)
    {
        string text = Clean(messageSent);
        if (text.Trim().Length > 0)
            CreateReceivedCell(text, "", MessageType.MessageKick);
    }

    // "receiveChatMessageGeneralChannal" (a name and a line) is not callable remotely: its name would
    // come from the message, which anyone can write. This client never sends it.
    public void receiveChatMessageGeneralChannal(string senderUserName, string messageSent) =>
        CreateReceivedCell(Clean(messageSent), senderUserName, MessageType.MessageGeneral);

    /// <summary>Empties the lines and closes the window, as the world is left.</summary>
    public void ClearChat()
    {
        var content = ChatContent.Transform;
        for (int i = content.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(content.GetChild(i).GameObject);
        window?.Close();
        window?.badge?.Clear();
    }

    /// <summary>The line as it may be shown: control characters dropped, at most <see cref="MaxLineLength"/> characters.</summary>
    public static string Clean(string text)
    {
        var kept = new StringBuilder(Math.Min(text.Length, MaxLineLength));
        foreach (char c in text)
        {
            if (kept.Length == MaxLineLength)
                break;
            if (!char.IsControl(c))
                kept.Append(c);
        }
        return kept.ToString();
    }

    protected override void Start()
    {
        SendButton.OnClick.RemoveAllListeners();
        SendButton.OnClick.AddListener(ClickSendMsg);
        inputField.CharacterLimit = MaxLineLength;
    }

    protected override void Update()
    {
        if (inputField.Text.Length > 0 && GameInput.GetKey(Key.Enter))
            ClickSendMsg();
        var content = ChatContent.Transform;
        if (content.ChildCount > MaxCells)
            GameObject.Destroy(content.GetChild(0).GameObject);
    }

    // A notice takes its colour here; a line keeps the template's (the author's name in the accent).
    private void AddCell(Prefab template, string first, string? second, Color? color)
    {
        var cell = GameObject.Instantiate(template, ChatContent.Transform);
        var head = cell.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        head.Content = first;
        if (color is { } tint)
            head.Color = tint;
        if (second is not null)
            cell.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content = second;
        scrollRect.Velocity = Glide;
        if (window is { IsOpen: false })
            window.badge?.LineArrived();
    }
}
