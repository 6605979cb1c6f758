using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>Opens and closes the chat window with its close button, animated.</summary>
public class HideShowwindow : Component
{
    public UiView WindowChat = null!;
    public UiView hideBtn = null!;

    /// <summary>The unread count on the chat button; cleared when the window opens.</summary>
    public ChatBadge? badge;

    public bool IsOpen => WindowChat.GameObject.ActiveInHierarchy && !(WindowChat.IsHidden || WindowChat.IsHiding);

    /// <summary>Closes the window at once, as the world is left: it opens closed when the world is entered again.</summary>
    public void Close()
    {
        hideBtn.Hide(instant: true);
        WindowChat.Hide(instant: true);
    }

    public void ShowAndHideWindow()
    {
        if (WindowChat.IsHidden || WindowChat.IsHiding)
        {
            hideBtn.Show();
            WindowChat.Show();
            badge?.Clear();
        }
        else
        {
            hideBtn.Hide();
            WindowChat.Hide();
        }
    }
}
