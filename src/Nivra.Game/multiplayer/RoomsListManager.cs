using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Main;
using Nivra.Multiplayer;
using Nivra.Realtime;

namespace Nivra.Network;

/// <summary>
/// The room side of the connection: the cache of rooms the lobby announces and its cells, creating a
/// room or joining one (each after an interstitial when one is ready), a fresh "Velmora" room when a
/// random join finds none, and the spawn when a room is joined. A refused create or join brings back
/// the screen the player came from with a message, never a waiting screen.
/// </summary>
public class RoomsListManager : Component, INetworkCallbacks
{
    public const int MinPlayers = 3;
    public const int MaxPlayers = 6;
    public const int RandomRoomPlayers = 5;
    public const string RandomRoomPrefix = "Velmora";

    /// <summary>The room server's longest room name; a longer one is refused in the form.</summary>
    public const int MaxRoomNameLength = 64;

    /// <summary>A random room's number is drawn from 1 up to this (exclusive).</summary>
    public const int RandomRoomNumbers = 1_000_000_000;

    private const string Channel = "rooms";

    public Button CreateRoomBtn = null!;
    public InputField PlayersNumperInput = null!;
    public InputField RoomNameInput = null!;
    public GameObject roomsListContent = null!;
    public Prefab roomCell = null!;

    /// <summary>Shown while the lobby lists no room, saying what the player can do instead.</summary>
    public GameObject? EmptyListHint;

    /// <summary>The main menu component, to show again after a refused random join.</summary>
    public MainMenu? mainMenu;

    public Dictionary<string, RoomInfo> cachedRoomList = new();

    /// <summary>What waits for the advert to close: 2 create a room, 3 join <see cref="roomName"/>.</summary>
    public int btnType;

    public string roomName = "";

    private bool _randomJoin;

    // This world's main thread, taken when an advert is shown, for its close that may come from elsewhere.
    private Engine.Threading.MainThreadQueue? _mainThread;

    // Only the connection the game's own flow made is ours to follow.
    private static bool Driving => ConnectToPhoton.Instance?.IsDriving == true;

    // A reconnect finds its room itself and shows no menu or refusal on the way.
    private static bool Reconnecting => ConnectToPhoton.Instance?.IsReconnecting == true;
    private int _velmoraAttempts;

    public void LoadAllRooms()
    {
        ClearRoomListView();
        EmptyListHint?.SetActive(cachedRoomList.Count == 0);
        foreach (var room in cachedRoomList.Values)
        {
            var cell = GameObject.Instantiate(roomCell, roomsListContent.Transform);
            var info = cell.Transform.GetChild(0);
            info.GetChild(0).GameObject.GetComponent<Text>()!.Content = room.Name;
            info.GetChild(1).GameObject.GetComponent<Text>()!.Content =
                room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
            var join = cell.Transform.GetChild(1).GameObject;
            join.Name = room.Name;
            var button = join.GetComponent<Button>()!;
            button.OnClick.RemoveAllListeners();
            string name = room.Name;
            button.OnClick.AddListener(() => JoinRoom(name));
        }
    }

    public void ClearRoomListView()
    {
        var content = roomsListContent.Transform;
        for (int i = content.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(content.GetChild(i).GameObject);
    }

    public void JoinRoom(string roomName)
    {
        LoadingManager.Instance?.ShowSmallLoading();
        if (AdManager.instance?.isAdLoaded() == true)
        {
            this.roomName = roomName;
            btnType = 3;
            _mainThread = Runtime.Require.MainThread;
            AdManager.instance.SetOnAdClosed(OnAdClosed);
            AdManager.instance.ShowAd();
            return;
        }
        Join(roomName);
    }

    public void CreateNewRoom()
    {
        LoadingManager.Instance?.ShowSmallLoading();
        if (AdManager.instance?.isAdLoaded() == true)
        {
            btnType = 2;
            _mainThread = Runtime.Require.MainThread;
            AdManager.instance.SetOnAdClosed(OnAdClosed);
            AdManager.instance.ShowAd();
            return;
        }
        ValidateAndCreate();
    }

    /// <summary>The advert closed, maybe off the main thread: the waiting request resumes on the main thread.</summary>
    public void OnAdClosed()
    {
        Log.Info(Channel, "RoomsListManager - OnAdClosed");
        AdManager.instance?.CancelOnAdClosed(OnAdClosed);
        AdManager.instance?.LoadInterstitial();
        _mainThread?.Post(CreateOrJoinRoom);
    }

    public void CreateOrJoinRoom()
    {
        if (btnType == 3)
            Join(roomName);
        else if (btnType == 2)
            ValidateAndCreate();
    }

    public void UpdateCachedRoomList(IReadOnlyList<RoomInfo> roomList)
    {
        foreach (var room in roomList)
        {
            if (room.IsOpen && room.IsVisible && !room.RemovedFromList)
            {
                Log.Info(Channel, $"room {room.Name} listed ({room.PlayerCount}/{room.MaxPlayers})");
                cachedRoomList[room.Name] = room;
            }
            else if (cachedRoomList.Remove(room.Name))
                Log.Info(Channel, $"room {room.Name} taken off the list");
        }
    }

    /// <summary>Asks for a random room for the main menu; when none is free, a "Velmora" room is made.</summary>
    public void JoinRandom()
    {
        _randomJoin = true;
        _velmoraAttempts = 0;
        MultiplayerBridge.Instance?.JoinRandomRoom();
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        if (!Driving)
            return;
        Log.Info(Channel, $"room list update: {roomList.Count} rooms");
        UpdateCachedRoomList(roomList);
        LoadAllRooms();
    }

    public void OnJoinedRoom()
    {
        if (!Driving)
            return;
        _randomJoin = false;
        LoadingManager.Instance?.HideLoadingMainPanal();
        LoadingManager.Instance?.ShowSmallLoading();
        var manager = GameManager.Instance!;
        manager.StartCoroutine(manager.SpawnAll());
        if (mainMenu is not null)
            mainMenu.MainMenuView.SetActive(false);
        manager.RoomsListUI?.SetActive(false);
        manager.MainMenuScreen?.SetActive(false);
    }

    public void OnPlayerEnteredRoom(NetPlayer newPlayer)
    {
        if (!Driving)
            return;
        Notice(PlayFab.PlayFabManager.Translate("enter room") + " " + newPlayer.NickName);
        GameManager.Instance?.playersList?.RefreshPlayerList();
    }

    public void OnPlayerLeftRoom(NetPlayer otherPlayer)
    {
        if (!Driving)
            return;
        GameManager.Instance?.drawMap?.RemovePlayerIcon(otherPlayer);
        GameManager.Instance?.playersList?.RefreshPlayerList();
        Notice(PlayFab.PlayFabManager.Translate("left room") + " " + otherPlayer.NickName);
    }

    public void OnJoinRandomFailed(short returnCode, string message)
    {
        if (!Driving)
            return;
        Log.Info(Channel, "OnPhotonRandomJoinFailed");
        CreateVelmora();
    }

    public void OnJoinedLobby()
    {
        if (!Driving || Reconnecting)
            return;
        Log.Info(Channel, "joined the lobby");
        var manager = GameManager.Instance;
        manager?.RoomsListUI?.SetActive(false);
        manager?.MainMenuScreen?.SetActive(true);
        if (mainMenu is not null)
        {
            mainMenu.Enabled = true;
            mainMenu.MainMenuView.SetActive(true);
        }
        LoadingManager.Instance?.HideLoadingMainPanal();
        cachedRoomList.Clear();
        ClearRoomListView();
    }

    public void OnLeftLobby()
    {
        if (!Driving)
            return;
        Log.Info(Channel, "left the lobby");
        cachedRoomList.Clear();
        ClearRoomListView();
    }

    public void OnJoinRoomFailed(short returnCode, string message)
    {
        if (!Driving || Reconnecting)
            return;
        Log.Warning(Channel, $"join refused: {returnCode} {message}");
        BackToWhereThePlayerWas(PlayFab.PlayFabManager.Translate("Can't join the room"));
    }

    public void OnCreateRoomFailed(short returnCode, string message)
    {
        if (!Driving || Reconnecting)
            return;
        Log.Warning(Channel, $"create refused: {returnCode} {message}");
        LoadingManager.Instance?.HideLoading();
        if (_randomJoin && ++_velmoraAttempts < 5)
        {
            // Another player took that number: draw a new one.
            CreateVelmora();
            return;
        }
        BackToWhereThePlayerWas(string.IsNullOrEmpty(message) ? PlayFab.PlayFabManager.Translate("Can't join the room") : message);
    }

    protected override void Start()
    {
        CreateRoomBtn.OnClick.RemoveAllListeners();
        CreateRoomBtn.OnClick.AddListener(CreateNewRoom);
        RoomNameInput.CharacterLimit = MaxRoomNameLength;
        PlayersNumperInput.ContentType = InputContentType.IntegerNumber;
    }

    private void Join(string name)
    {
        if (MultiplayerBridge.Instance?.JoinRoom(name) != true)
            BackToWhereThePlayerWas(PlayFab.PlayFabManager.Translate("Can't join the room"));
    }

    private void ValidateAndCreate()
    {
        string name = RoomNameInput.Text.Trim();
        bool number = int.TryParse(PlayersNumperInput.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int players);
        if (name.Length == 0 || name.Length > MaxRoomNameLength || !number || players < MinPlayers || players > MaxPlayers)
        {
            LoadingManager.Instance?.HideSmallLoading();
            PlayFab.PlayFabManager.Notify("Enter Info");
            return;
        }
        MultiplayerBridge.Instance?.CreateRoom(name, new RoomOptions { MaxPlayers = (byte)players, IsVisible = true, IsOpen = true });
    }

    private void CreateVelmora()
    {
        // Names are unique across the cluster: a billion of them keep a clash rare with hundreds of thousands of rooms open.
        string name = RandomRoomPrefix + Random.Shared.Next(1, RandomRoomNumbers).ToString(CultureInfo.InvariantCulture);
        MultiplayerBridge.Instance?.CreateRoom(name, new RoomOptions { MaxPlayers = RandomRoomPlayers });
    }

    // A refused request leaves no waiting screen: the menu the player used comes back with the reason.
    private void BackToWhereThePlayerWas(string message)
    {
        LoadingManager.Instance?.HideSmallLoading();
        LoadingManager.Instance?.HideLoadingMainPanal();
        var manager = GameManager.Instance;
        if (_randomJoin)
        {
            _randomJoin = false;
            manager?.MainMenuScreen?.SetActive(true);
            mainMenu?.MainMenuView.SetActive(true);
        }
        PlayFab.PlayFabManager.Notify(message);
    }

    // The room's own notices (someone came or went), shown on this client only.
    private static void Notice(string text)
    {
        Log.Info(Channel, text);
        GameManager.Instance?.chatManager?.sendChatMessage(ChatManager.MessageType.MessageGeneral, text, "");
    }
}
