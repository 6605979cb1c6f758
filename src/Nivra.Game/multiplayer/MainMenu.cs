using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Network;
using Nivra.PlayFab;

namespace Nivra.Main;

/// <summary>
/// The main menu of a signed-in, connected player who is not in a room: a random room (after an
/// interstitial when one is ready), the rooms list, the account panel, and linking a guest to Google.
/// </summary>
public class MainMenu : Component
{
    private const string Channel = "menu";

    public AuthGoogleSignOnInit authGoogleSignOnInit = null!;
    public Button LoginButton = null!;
    public LoginWithAccount loginWithAccount = null!;
    public Text WindowTitle = null!;

    /// <summary>The signed-in player's name, under the title.</summary>
    public Text? PlayerNameText;
    public Button RendomServerBtn = null!;
    public GameObject? MainPanals;
    public GameObject MainMenuView = null!;
    public GameObject RoomListView = null!;
    public RoomsListManager roomsListManager = null!;

    // This world's main thread, taken when the advert is shown, for its close that may come from elsewhere.
    private Engine.Threading.MainThreadQueue? _mainThread;

    public void loginCheck()
    {
        LoginButton.OnClick.RemoveAllListeners();
        bool linked = StoredSettingKeys.LoginType.Value == (int)NivraLoginType.Account;
        LoginButton.GameObject.SetActive(!linked);
        if (!linked)
            LoginButton.OnClick.AddListener(LoginButtonEvent);
    }

    public void LoginButtonEvent() => authGoogleSignOnInit.Login(OnGoogleLogin);

    /// <summary>
    /// An empty or null token ends the attempt here, and the button stays as it was.
    /// </summary>
    public void OnGoogleLogin(string args)
    {
        if (!string.IsNullOrEmpty(args))
            LinkGuestToGoogle(args);
    }

    public void LinkGuestToGoogle(string idToken)
    {
        PlayFabManager.Instance!.LinkGuestWithGoogle(idToken, ok =>
        {
            // On failure the button keeps its listener, so the player can press it again.
            if (!ok)
                return;
            SignInFlow.Remember(NivraLoginType.Account, SignInKeys.Google);
            LoginButton.OnClick.RemoveAllListeners();
            LoginButton.GameObject.SetActive(false);
            LoadingManager.Instance?.HideLoading();
        });
    }

    public void JoinRandomRoom()
    {
        MainMenuView.SetActive(false);
        LoadingManager.Instance?.ShowLoadingMainPanal(PlayFabManager.Translate("Join to room..."));
        if (AdManager.instance?.isAdLoaded() == true)
        {
            _mainThread = Runtime.Require.MainThread;
            // Registered before ShowAd, so that even an immediate close finds its handler.
            AdManager.instance.SetOnAdClosed(OnAdClosed);
            AdManager.instance.ShowAd();
            return;
        }
        // With no advert to wait for, a handler left from an earlier one is withdrawn, so its
        // close cannot start a second join.
        AdManager.instance?.CancelOnAdClosed(OnAdClosed);
        roomsListManager.JoinRandom();
    }

    public void OnAdClosed()
    {
        Log.Info(Channel, "MainMenu - OnAdClosed");
        // Withdrawn on each close; JoinRandomRoom sets it again for the next advert.
        AdManager.instance?.CancelOnAdClosed(OnAdClosed);
        AdManager.instance?.LoadInterstitial();
        // The close may come from another thread; the join belongs to this world's main thread.
        _mainThread?.Post(roomsListManager.JoinRandom);
    }

    public void OpenRoomsListPanel()
    {
        roomsListManager.ClearRoomListView();
        roomsListManager.LoadAllRooms();
        RoomListView.SetActive(true);
    }

    public void EnableLoginWithAccountPanal()
    {
        loginWithAccount.GameObject.SetActive(true);
        MainMenuView.SetActive(false);
    }

    protected override void Awake()
    {
        // Bound to the component's lifetime, not to its being enabled, so a link made while the
        // menu is hidden still updates the button. The event is static: OnDestroy must
        // unsubscribe, or it would go on calling a destroyed menu.
        LoginWithAccount.AccountLinked += loginCheck;
    }

    protected override void Start()
    {
        RendomServerBtn.OnClick.RemoveAllListeners();
        RendomServerBtn.OnClick.AddListener(JoinRandomRoom);
        loginCheck();
        WindowTitle.Content = PlayFabManager.Translate("Main Menu");
    }

    protected override void OnEnable()
    {
        if (RoomListView is null)
            return;
        RoomListView.SetActive(false);
        loginCheck();
        WindowTitle.Content = PlayFabManager.Translate("Main Menu");
        if (PlayerNameText is not null)
            PlayerNameText.Content = SignInFlow.DisplayName();
        AdManager.instance?.LoadInterstitial();
    }

    protected override void OnDisable()
    {
        MainPanals?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        LoginWithAccount.AccountLinked -= loginCheck;
    }
}
