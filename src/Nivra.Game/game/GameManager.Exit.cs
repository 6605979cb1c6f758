using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;

namespace Nivra;

// Leaving the world for the main menu: the world is torn down at once, the main menu waits for the
// backend to take the stored drift coins (a failed sync offers a retry, never a stuck screen).
public partial class GameManager
{
    /// <summary>The panel a failed coin sync opens, with "Retry" and "Main menu" buttons.</summary>
    public GameObject? ExitRetryPanel;

    public Text? ExitRetryMessage;

    public Button? ExitRetryButton;
    public Button? ExitAnywayButton;

    /// <summary>True while the in-world canvas is active and enabled.</summary>
    public bool IsInWorld => GameUI is { } canvas && canvas.IsActiveAndEnabled;

    /// <summary>Leaves the room and the world, syncs stored drift coins, and then shows the main menu.</summary>
    public void ExitToMainMenu()
    {
        LoadingManager.Instance?.ShowLoading();
        if (IsInWorld)
            TearDownWorld();
        if (PlayFab.PlayFabManager.Instance?.HasLocalMoney() == true)
            SyncCoinsThenShowMainMenu();
        else
            ShowMainMenu();
        StopAllWorldSound();
    }

    private void TearDownWorld()
    {
        RemoveLocalPlayerIcon();
        CloseOpenDialog();
        ClearChat();
        SetActive(FullTankButton?.GameObject, false);
        LeaveCurrentRoom();
        HideClothesShopStage();
        if (PlayerCamera is not null)
        {
            PlayerCamera.SetActive(true);
            SetEnabled(PlayerCamera.GetComponent<ThirdPersonCamera>(), false);
            SetEnabled(PlayerCamera.GetComponent<CameraFollower>(), false);
            PlayerCamera.Transform.Position = cameraStartPos;
        }
        SetActive(ShopClothesUI, false);
        LeaveShops();
        SetActive(MiniMapUI, false);
        SetActive(SettingsUI, false);
        SetActive(CarController, false);
        SetActive(PassengerHint, false);
        SetActive(PlayerController, true);
        SetActive(GameUI?.GameObject, false);
    }

    private void SyncCoinsThenShowMainMenu()
    {
        SetActive(ExitRetryPanel, false);
        SyncDriftCoins(success =>
        {
            if (success)
            {
                ShowMainMenu();
                return;
            }
            Log.Warning(Channel, "the drift coins were not synced on the way out; the player may retry");
            OfferExitRetry();
        });
    }

    // The coins stay stored either way: "Main menu" only postpones the sync to the next one.
    private void OfferExitRetry()
    {
        LoadingManager.Instance?.HideLoading();
        if (ExitRetryPanel is null)
        {
            ShowMainMenu();
            return;
        }
        if (ExitRetryMessage is not null)
            ExitRetryMessage.Content = Localization.Get("Your coins could not be saved yet. They are kept on this device.");
        Rebind(ExitRetryButton, () =>
        {
            LoadingManager.Instance?.ShowLoading();
            SyncCoinsThenShowMainMenu();
        });
        Rebind(ExitAnywayButton, () =>
        {
            SetActive(ExitRetryPanel, false);
            ShowMainMenu();
        });
        ExitRetryPanel.SetActive(true);
    }

    private void ShowMainMenu()
    {
        if (MainMenuScreen is not null)
        {
            MainMenuScreen.SetActive(true);
            if (MainMenuScreen.Transform.ChildCount > 0)
                MainMenuScreen.Transform.GetChild(0).GameObject.SetActive(true);
        }
        LoadingManager.Instance?.ShowLoadingMainPanal(Localization.Get("Login"));
        LoadingManager.Instance?.HideLoading();
    }
}
