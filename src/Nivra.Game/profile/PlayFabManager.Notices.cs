using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// What the facade shows the player: the one-line notification and the not-enough-money dialog.
public partial class PlayFabManager
{
    /// <summary>Raised with every line the facade shows the player in the notification popup.</summary>
    public static event Action<string>? NoticeShown;

    internal static void Notify(string text)
    {
        Log.Info(Channel, $"notice: {text}");
        PopupNotificationManager.Instance?.Show(text);
        NoticeShown?.Invoke(text);
    }

    private static void ShowNotEnoughMoney()
    {
        Log.Info(Channel, "not enough coins for the purchase");
        DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.NotEnoughMoney, null, null, null);
    }
}
