using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra;
using Nivra.PlayFab;

// The paid kick: the receipt goes to the room server, which removes the player and delivers
// "KickPlayer" to him with the kicker's true name; the room's chat gets the red notice.
public partial class PlayersList
{
    public const string KickedText = "kicked";
    public const string KickedYouText = "kicked you from room";

    /// <summary>After the kick was paid for: sends its receipt for <see cref="potentialKick"/> and posts the notice.</summary>
    public void KickPlayerNow()
    {
        var profile = PlayFabManager.Instance;
        var receipt = profile?.KickReceipt;
        if (profile is not null)
            profile.KickReceipt = null;
        var manager = GameManager.Instance;
        if (potentialKick is not { } kicked || receipt is null || MultiplayerBridge.Instance is not { } bridge || manager?.gameManagerPhotonView is not { } view)
        {
            Log.Error(Channel, "a paid kick could not be sent: no picked player, receipt or connection");
            return;
        }
        bridge.Kick(view, kicked, receipt);
        string me = bridge.LocalPlayer?.NickName ?? profile!.UserName;
        manager.chatManager?.sendChatMessage(ChatManager.MessageType.MessageKick, $"{kicked.NickName} {Localization.Get(KickedText)} {me}", kicked.NickName);
    }

    /// <summary>On the kicked client, from the room server only (it refuses this call from players): back to the main menu.</summary>
    [RemoteCallable]
    public void KickPlayer(string playername)
    {
        Log.Info(Channel, $"kicked by {playername}");
        GameManager.Instance?.ExitToMainMenu();
        PopupNotificationManager.Instance?.Show($"{playername} {Localization.Get(KickedYouText)}");
    }
}
