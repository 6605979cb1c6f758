using System.Collections;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Timing;
using Nivra.Multiplayer;
using Nivra.Realtime;

namespace Nivra.Network;

// A lost connection (the copy hosting the room server quit, a node died or restarted, the network
// blinked) is mended without asking: a banner says so, the client connects again, joins the room it
// was in by name (making it again when it is gone), and the world spawns the character and car anew.
// Only when that keeps failing for about ReconnectSeconds does the old dialog come.
public partial class ConnectToPhoton
{
    public const float ReconnectSeconds = 30f;
    public const string ReconnectingText = "Reconnecting…";
    public const string ReconnectedText = "Reconnected.";

    private (string Name, byte MaxPlayers, bool IsVisible)? _roomToRejoin;
    private bool _rejoinRefused;

    /// <summary>True from a lost connection until the client is back (or gave up).</summary>
    public bool IsReconnecting { get; private set; }

    /// <summary>Connections lost (not closed by the player) since the start of the run.</summary>
    public int Disconnects { get; private set; }

    /// <summary>Lost connections mended without the player.</summary>
    public int Reconnects { get; private set; }

    /// <summary>Lost connections that were not mended in time (the dialog came).</summary>
    public int ReconnectsFailed { get; private set; }

    public void OnJoinedRoom()
    {
        if (IsDriving && MultiplayerBridge.Instance?.CurrentRoom is { } room)
            _roomToRejoin = (room.Name, room.MaxPlayers, room.IsVisible);
    }

    // Left on purpose (the main menu): nothing to go back to.
    public void OnLeftRoom() => _roomToRejoin = null;

    public void OnJoinRoomFailed(short returnCode, string message) => _rejoinRefused = true;

    public void OnCreateRoomFailed(short returnCode, string message) => _rejoinRefused = true;

    private IEnumerator Reconnect()
    {
        IsReconnecting = true;
        Disconnects++;
        var room = _roomToRejoin;
        Log.Info(Channel, room is { } r ? $"reconnecting to room '{r.Name}'" : "reconnecting");
        ServiceStatusBanner.Shared.ShowTrouble(ReconnectingText);
        GameManager.Instance?.LeaveWorldForReconnect();
        var bridge = MultiplayerBridge.Instance!;
        float giveUpAt = Time.TimeSinceStart + ReconnectSeconds;
        float pause = 0.5f;
        while (Time.TimeSinceStart < giveUpAt)
        {
            yield return new WaitForSeconds(pause);
            pause = Math.Min(pause * 2, 4f);
            Connect();
            while (IsDriving && !bridge.InLobby && Time.TimeSinceStart < giveUpAt)
                yield return null;
            if (!bridge.InLobby)
                continue;
            if (room is not { } target)
                break;
            yield return Rejoin(bridge, target, giveUpAt);
            if (bridge.InRoom)
                break;
        }
        IsReconnecting = false;
        if (bridge.InRoom || (room is null && bridge.InLobby))
        {
            Reconnects++;
            Log.Info(Channel, $"reconnected{(bridge.CurrentRoom is { } now ? $" in room '{now.Name}'" : "")}");
            ServiceStatusBanner.Shared.ShowGood(ReconnectedText);
            yield break;
        }
        ReconnectsFailed++;
        _roomToRejoin = null;
        _connectAttempt++;
        Log.Warning(Channel, $"no connection again within {ReconnectSeconds:F0} s; asking the player");
        if (bridge.IsConnected)
            bridge.Disconnect();
        IsDriving = false;
        ServiceStatusBanner.Shared.Hide();
        ShowLostConnection();
    }

    // Join by name; a room that is gone (the server restarted empty) is made again; a race with
    // another returning player who made it first ends in a join.
    private IEnumerator Rejoin(MultiplayerBridge bridge, (string Name, byte MaxPlayers, bool IsVisible) room, float giveUpAt)
    {
        for (int attempt = 0; attempt < 4 && bridge.InLobby && Time.TimeSinceStart < giveUpAt; attempt++)
        {
            _rejoinRefused = false;
            bool sent = attempt % 2 == 0
                ? bridge.JoinRoom(room.Name)
                : bridge.CreateRoom(room.Name, new RoomOptions { MaxPlayers = room.MaxPlayers, IsVisible = room.IsVisible, IsOpen = true });
            while (sent && !bridge.InRoom && !_rejoinRefused && bridge.IsConnected && Time.TimeSinceStart < giveUpAt)
                yield return null;
            if (bridge.InRoom)
                yield break;
        }
    }
}
