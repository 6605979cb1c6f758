using Nivra;
using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>The one-line notification shown above everything; it fades by itself after a few seconds.</summary>
public class PopupNotificationManager : SceneSingleton<PopupNotificationManager>
{
    public UiView NotificationView = null!;
    public Text Message = null!;

    /// <summary>Shows <paramref name="msg"/> (already localized, or the backend's own message).</summary>
    public void Show(string msg)
    {
        Message.Content = msg;
        // A new message while one is up starts its full time again.
        if (!NotificationView.IsHidden)
            NotificationView.Hide(instant: true);
        NotificationView.Show();
    }

    public void Hide() => NotificationView.Hide();
}
