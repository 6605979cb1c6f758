using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Engine.Rendering;
using Nivra.Multiplayer;
using Nivra.Multiplayer.Voice;

/// <summary>
/// The players of the current room ranked by their best drift, each with a mute button for his
/// voice and, when "isCanKick" allows it, a kick button. A kick is paid for first; the room server
/// carries it out on the purchase's receipt and tells the kicked player who kicked him.
/// </summary>
public partial class PlayersList : Component, INetworkCallbacks
{
    public readonly record struct PlayerData(int driftPoints, string playerName, NetPlayer player);

    public const string KickKey = "isCanKick";
    public const string MuteText = "Mute";
    public const string UnmuteText = "Unmute";
    private const string Channel = "players";

    public GameObject PlayersListWindowView = null!;
    public GameObject ParentContent = null!;
    public Prefab PrefabPlayerCell = null!;
    public Text RoomNameLabel = null!;

    /// <summary>Whether the remote configuration allows kicking (read once at start).</summary>
    public bool isCanKick;

    public List<PlayerData> players = new();

    private DialogManager? _dialogs;

    public NetPlayer? potentialKick;

    /// <summary>Index 0: the voice is audible; 1: muted.</summary>
    public Picture?[] iconsAudio = new Picture?[2];

    public void ShowPlayersListWindow()
    {
        PlayersListWindowView.SetActive(true);
        RoomNameLabel.Content = MultiplayerBridge.Instance?.CurrentRoom?.Name ?? "";
        RefreshPlayerList();
    }

    public void HidePlayersListWindow() => PlayersListWindowView.SetActive(false);

    public static int GetPlayerDrift(NetPlayer player) => Nivra.PlayerProperties.ReadDrift(player.CustomProperties[Nivra.PlayerProperties.Drift]);

    public void RefreshPlayerList()
    {
        players.Clear();
        foreach (var player in MultiplayerBridge.Instance?.PlayerList ?? [])
            players.Add(new PlayerData(GetPlayerDrift(player), player.NickName, player));
        players.Sort((a, b) => b.driftPoints.CompareTo(a.driftPoints));
        CreatePlayerListCell();
    }

    public void CreatePlayerListCell()
    {
        Log.Info(Channel, "CreatePlayerListCell");
        var content = ParentContent.Transform;
        for (int i = content.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(content.GetChild(i).GameObject);
        int rank = 1;
        foreach (var entry in players)
        {
            var cell = GameObject.Instantiate(PrefabPlayerCell, content).Transform;
            SetText(cell, 0, (rank++).ToString(CultureInfo.InvariantCulture));
            SetText(cell, 1, entry.playerName);
            SetText(cell, 2, entry.driftPoints.ToString(CultureInfo.InvariantCulture));
            var kick = cell.GetChild(3).GameObject;
            bool kickable = !entry.player.IsLocal && isCanKick;
            kick.SetActive(kickable);
            var player = entry.player;
            if (kickable)
                kick.GetComponent<Button>()!.OnClick.AddListener(() =>
                {
                    potentialKick = player;
                    ClickKickPlayerBtn();
                });
            // Nobody hears his own voice here, so his own row has nothing to mute.
            var mute = cell.GetChild(4).GameObject;
            mute.SetActive(!player.IsLocal);
            if (!player.IsLocal)
                mute.GetComponent<Button>()!.OnClick.AddListener(() => ToggleVoice(player, mute));
        }
    }

    public void ClickKickPlayerBtn()
    {
        // The player may have left since the list was drawn: nobody pays for a kick of no one.
        if (potentialKick is null || MultiplayerBridge.Instance?.FindPlayer(potentialKick.ActorNumber) is null)
        {
            RefreshPlayerList();
            return;
        }
        if (Nivra.PlayFab.PlayFabManager.Instance is { } profile && MultiplayerBridge.Instance?.CurrentRoom is { } room)
            profile.kickTarget = new Nivra.PlayFab.PlayFabManager.KickTarget(room.Name, potentialKick.ActorNumber, potentialKick.NickName);
        DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.KickPlayer, null, null, null);
    }

    public void OnPlayerEnteredRoom(NetPlayer newPlayer) => RefreshIfOpen();

    public void OnPlayerLeftRoom(NetPlayer otherPlayer) => RefreshIfOpen();

    public void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, Nivra.Realtime.PropertyTable changedProps)
    {
        if (changedProps.ContainsKey(Nivra.PlayerProperties.Drift))
            RefreshIfOpen();
    }

    protected override void Start()
    {
        players = new List<PlayerData>();
        isCanKick = Nivra.GameServices.Current.RemoteConfig.GetValue(KickKey).BooleanValue;
        _dialogs = DialogManager.Instance;
        if (_dialogs is not null)
            _dialogs.Purchases.KickBought += KickPlayerNow;
    }

    protected override void OnDestroy()
    {
        if (_dialogs is not null)
            _dialogs.Purchases.KickBought -= KickPlayerNow;
    }

    private void RefreshIfOpen()
    {
        if (PlayersListWindowView.ActiveSelf)
            RefreshPlayerList();
    }

    // Mutes or unmutes one player's voice on this client; a player without a character or speaker is left as he is.
    private void ToggleVoice(NetPlayer player, GameObject button)
    {
        if (player.TagObject is not GameObject { IsDestroyed: false } character
            || character.GetComponentInChildren<VoiceView>() is not { } voice)
            return;
        var source = voice.SpeakerInUse.Source;
        bool mute = source.Volume > 0f;
        source.Volume = mute ? 0f : 1f;
        if (button.GetComponent<Image>() is { } image)
            image.Picture = iconsAudio[mute ? 1 : 0];
        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
            label.Content = Nivra.PlayFab.PlayFabManager.Translate(mute ? UnmuteText : MuteText);
    }

    private static void SetText(Transform cell, int child, string text) =>
        cell.GetChild(child).GameObject.GetComponent<Text>()!.Content = text;
}
