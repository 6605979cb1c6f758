using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Realtime;

namespace Nivra.Network;

/// <summary>
/// Owns the connection to the multiplayer service: the transport from the remote configuration, the
/// rates and the nickname on every connection, the lobby named after the network version, and the
/// reconnect dialog after a lost connection. Before going online it sends the unsynced drift coins
/// and refreshes the profile, so the balance is the backend's; a failure there ends in a message and
/// a retry instead of a wait.
/// </summary>
public partial class ConnectToPhoton : SceneSingleton<ConnectToPhoton>, INetworkCallbacks
{
    public const string ProtocolKey = "is_photon_protocol_tcp";
    public const int Rate = 10;
    private const string Channel = "net";

    private int _connectAttempt;

    /// <summary>The network version, also the name of the lobby.</summary>
    public string networkVersion = "1.1.0";

    /// <summary>The lobby the client enters on every arrival at the master server.</summary>
    public string networkVersionLobby = "";

    /// <summary>The transport of the next connection; read from the remote configuration at start.</summary>
    public TransportKind Protocol { get; set; } = TransportKind.Tcp;

    /// <summary>
    /// True from <see cref="ConnectPhoton"/> until the connection is lost: the connection, the lobby
    /// and the rooms are this component's (and the rooms list's) to drive. A bridge driven by other
    /// code (a bot, a tool) is left alone.
    /// </summary>
    public bool IsDriving { get; private set; }

    /// <summary>Raised when the profile is ready and the connection starts (the hand-over from the sign-in).</summary>
    public event Action? ConnectionStarted;

    /// <summary>Syncs the drift coins and refreshes the profile when coins are stored, then connects.</summary>
    public void ConnectPhoton()
    {
        var profile = PlayFabManager.Instance!;
        if (!profile.HasLocalMoney())
        {
            Connect();
            return;
        }
        profile.AddDriftMoney(synced =>
        {
            if (!synced)
            {
                SignInRetry.Offer(PlayFabManager.PlayerText(null), ConnectPhoton);
                return;
            }
            profile.GetUserInfo(profile.PlayfabID, _ => Connect());
        });
    }

    public void JoinRandomRoom()
    {
        Log.Info(Channel, "JoinRandomRoom");
        MultiplayerBridge.Instance?.JoinRandomRoom();
    }

    /// <summary>Leaves the room after a lost connection, unless the game is in the background.</summary>
    public void resetPlayMode()
    {
        if (GameManager.Instance?.playerPausedThegame == true)
            return;
        if (MultiplayerBridge.Instance is { InRoom: true } bridge)
            bridge.LeaveRoom();
    }

    public void OnConnected()
    {
        if (!IsDriving)
            return;
        Log.Info(Channel, "OnConnectedToPhoton with protocol " + Protocol);
        var bridge = MultiplayerBridge.Instance!;
        bridge.SendRate = Rate;
        bridge.SerializationRate = Rate;
        bridge.NickName = PlayFabManager.Instance?.UserName ?? "";
    }

    public void OnConnectedToMaster()
    {
        if (!IsDriving)
            return;
        Log.Info(Channel, "OnConnectedToMaster");
        MultiplayerBridge.Instance!.JoinLobby(networkVersionLobby);
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (!IsDriving)
            return;
        Log.Warning(Channel, $"OnConnectionFail ({cause})");
        IsDriving = false;
        // A failed attempt of a reconnect in progress: the reconnect tries again.
        if (cause == DisconnectCause.ClientDisconnect || IsReconnecting)
            return;
        if (GameManager.Instance?.playerPausedThegame != true)
        {
            StartCoroutine(Reconnect());
            return;
        }
        ShowLostConnection();
    }

    private void ShowLostConnection()
    {
        resetPlayMode();
        LoadingManager.Instance?.HideLoadingMainPanal();
        LoadingManager.Instance?.HideSmallLoading();
        DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.OnDisconnectedPhoton, null, null, DisconnectCause.None);
    }

    protected override void Awake()
    {
        // A second one in the world removes itself; the first stays the instance.
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        base.Awake();
        Application.RunInBackground = true;
        networkVersionLobby = networkVersion;
    }

    protected override void Start()
    {
        // Read at start, when the remote configuration of the start-up gate is active.
        bool tcp = GameServices.Current.RemoteConfig.GetValue(ProtocolKey).BooleanValue;
        Protocol = tcp ? TransportKind.Tcp : TransportKind.Udp;
        Log.Info(Channel, tcp ? "protocol is Tcp " : "protocol is Udp ");
    }

    private void Connect()
    {
        IsDriving = true;
        ConnectionStarted?.Invoke();
        if (MultiplayerBridge.Instance is not { } bridge)
        {
            Log.Error(Channel, "no multiplayer bridge in this game: not connecting");
            return;
        }
        if (bridge.IsConnected)
        {
            // Already online (a reconnect pressed twice): go on from the lobby.
            if (!bridge.InLobby && !bridge.InRoom)
                bridge.JoinLobby(networkVersionLobby);
            return;
        }
        var profile = PlayFabManager.Instance!;
        Log.Info(Channel, $"connecting as {profile.UserName}");
        // A fresh token each time: it is short-lived and names the player as he is called now.
        int attempt = ++_connectAttempt;
        profile.GetRoomToken(token =>
        {
            // A later attempt, or a reconnect that ran out of time, has replaced this one.
            if (attempt != _connectAttempt || !IsDriving)
                return;
            bridge.RoomToken = token;
            if (!bridge.Connect(Protocol))
                OnDisconnected(DisconnectCause.ConnectFailed);
        });
    }
}
