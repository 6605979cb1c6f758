using Nivra.Multiplayer;

namespace Nivra.Network;

// Going offline on purpose (the session ended and the player signs in again): no reconnect, no
// dialog; the next sign-in connects afresh with a new room token.
public partial class ConnectToPhoton
{
    public void GoOffline()
    {
        StopAllCoroutines();
        IsDriving = false;
        IsReconnecting = false;
        _roomToRejoin = null;
        _connectAttempt++;
        ServiceStatusBanner.Instance?.Hide();
        if (MultiplayerBridge.Instance is { IsConnected: true } bridge)
            bridge.Disconnect();
    }
}
