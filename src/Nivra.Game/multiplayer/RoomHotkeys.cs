using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra.Network;

/// <summary>
/// The room's keys in the world: Tab (the pad's Y) opens and closes the players list, Enter opens
/// the chat with the caret in its input. Quiet while the world's controls are hidden (menus, garage,
/// shop), while the map or the settings are open, and while the player types; the Enter that sends
/// a line leaves the input, the next one comes back to it.
/// </summary>
public class RoomHotkeys : Component
{
    private GameManager? manager;
    private bool typingLastFrame;

    protected override void Start() => manager = GetComponent<GameManager>();

    protected override void Update()
    {
        bool typing = Runtime.Require.GetSystem<UiSystem>()?.IsTextInputFocused == true;
        bool wasTyping = typingLastFrame;
        typingLastFrame = typing;
        if (typing || wasTyping || manager is null || !InWorldControls(manager))
            return;
        if (GameInput.GetKeyDown(Key.Tab))
            TogglePlayersList(manager.playersList);
        else if (GameInput.GetKeyDown(Key.Enter))
            OpenChat(manager.chatManager);
    }

    private static bool InWorldControls(GameManager manager) =>
        manager.MainGameUI is { ActiveInHierarchy: true }
        && manager.SettingsUI is not { ActiveInHierarchy: true }
        && manager.drawMap?.IsOpen != true;

    private static void TogglePlayersList(PlayersList? list)
    {
        if (list is null)
            return;
        if (list.PlayersListWindowView.ActiveSelf)
            list.HidePlayersListWindow();
        else
            list.ShowPlayersListWindow();
    }

    private static void OpenChat(ChatManager? chat)
    {
        if (chat is null)
            return;
        var window = GameObject.FindObjectOfType<HideShowwindow>(includeInactive: true);
        if (window is not null && (window.WindowChat.IsHidden || window.WindowChat.IsHiding))
            window.ShowAndHideWindow();
        chat.inputField.ActivateInputField();
    }
}
