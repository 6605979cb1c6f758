using System.Globalization;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Nivra.Engine.Timing;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// The in-world coordinator of "MapScene": it spawns the local character and car, switches between
/// walking and driving, repaints and publishes the car, shows the coins and tears the world down on
/// the way back to the main menu. Other components reach the world's panels, cameras and spawn
/// points through its one instance. Main thread only.
/// </summary>
public partial class GameManager : SceneSingleton<GameManager>
{
    private const string Channel = "game";

    /// <summary>The local player's networked character; set by every spawn.</summary>
    public GameObject? player;

    /// <summary>The local player's networked car.</summary>
    public GameObject? carPlayer;

    /// <summary>The worn clothes, in wearing order; the items are shared with the owned list.</summary>
    public List<ProductItem> equipedProductsItems = new();

    /// <summary>The owned clothes: inventory pieces first, then the three default pieces.</summary>
    public List<ProductItem> boughtProductsItems = new();

    /// <summary>The world map, which keeps the player icons.</summary>
    public DrawMap? drawMap;

    /// <summary>The on-screen driving control set.</summary>
    public GameObject? CarController;

    /// <summary>The on-screen walking control set.</summary>
    public GameObject? PlayerController;

    /// <summary>The coin balance, as a plain decimal integer.</summary>
    public Text? gold_txt;

    public GameObject? LodingUI;
    public GameObject? MainMenuScreen;
    public GameObject? RoomsListUI;

    /// <summary>The in-world canvas: the player is in the world while it is active and enabled.</summary>
    public Canvas? GameUI;

    public GameObject? MainGameUI;
    public GameObject? ShopClothesUI;
    public GameObject? MiniMapUI;
    public GameObject? SettingsUI;

    /// <summary>The driving camera; carries the vehicle kit's chase camera.</summary>
    public GameObject? CarRCCCamera;

    /// <summary>The walking camera and main rendering camera.</summary>
    public GameObject? PlayerCamera;

    public Button? PrivecyBtn;
    public Button? InstagramBtn;
    public Button? TwitterBtn;
    public Button? MicButton;

    /// <summary>Index 0 shows while the microphone is on, index 1 while it is off.</summary>
    public Picture?[] MicIcons = new Picture?[2];

    public Button? FullTankButton;

    /// <summary>The main spawn point; its height is the height of every spawn search.</summary>
    public GameObject? Spwon;

    public GameObject? GarageSpwon;
    public GameObject? ClotheStoreSpwon;

    /// <summary>The wait before the first spawn.</summary>
    public WaitForSeconds? delay;

    /// <summary>Where <see cref="PlayerCamera"/> stood when the component started.</summary>
    public Vector3 cameraStartPos;

    /// <summary>True while the application is paused (in the background).</summary>
    public bool playerPausedThegame { get; private set; }

    /// <summary>Sets the coin text to <paramref name="newMoney"/> as given.</summary>
    public void UpdateMainMoneyText(string newMoney)
    {
        if (gold_txt is not null)
            gold_txt.Content = newMoney;
    }

    /// <summary>Toggles the character's seated pose; nothing without a character.</summary>
    public void SeatingAnmiBtnEvent()
    {
        if (player is { IsDestroyed: false } && player.GetComponent<ThirdPersonCharacter>() is { } character)
            character.ToggleSitting();
    }

    public void openPrivecyUrl() => Application.OpenUrl(Options.PrivacyPolicyUrl);

    public void openInstagramUrl() => Application.OpenUrl(Options.InstagramUrl);

    public void openTwitterUrl() => Application.OpenUrl(Options.TwitterUrl);

    protected override void Start()
    {
        SubscribePushMessages();
        Rebind(PrivecyBtn, openPrivecyUrl);
        Rebind(InstagramBtn, openInstagramUrl);
        Rebind(TwitterBtn, openTwitterUrl);
        Rebind(MicButton, MicButtonEvent);
        if (PlayerCamera is not null)
            cameraStartPos = PlayerCamera.Transform.Position;
        delay = new WaitForSeconds(SpawnDelaySeconds);
    }

    protected override void OnApplicationPause(bool pauseStatus) => playerPausedThegame = pauseStatus;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribePushMessages();
    }

    private static GameOptions Options => GameServices.Current.Options;

    private static string Coins(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void SetActive(GameObject? target, bool active) => target?.SetActive(active);
}
