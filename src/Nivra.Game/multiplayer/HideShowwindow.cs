using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>Opens and closes the chat window with its close button, animated.</summary>
public class HideShowwindow : Component
{
    public UiView WindowChat = null!;
    public UiView hideBtn = null!;

    public void ShowAndHideWindow()
    {
        if (WindowChat.IsHidden || WindowChat.IsHiding)
        {
            hideBtn.Show();
            WindowChat.Show();
        }
        else
        {
            hideBtn.Hide();
            WindowChat.Hide();
        }
    }
}
