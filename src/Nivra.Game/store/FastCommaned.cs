using Nivra;
using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Store;

/// <summary>
/// The two shortcut buttons that open the garage or the clothes shop without walking there: the
/// HUD's "GarageButton" and "ShopButton", bound when this starts.
/// </summary>
public sealed class FastCommaned : Component
{
    public const string GarageButtonName = "GarageButton";
    public const string ShopButtonName = "ShopButton";

    public GameObject? Garage;
    public GameObject? GarageCamera;
    public GameObject? GarageUI;
    public GameObject? ClothesShopUI;

    protected override void Start()
    {
        base.Start();
        foreach (var button in GameObject.FindObjectsOfType<Nivra.Engine.UI.Button>(includeInactive: true))
        {
            if (button.Name == GarageButtonName)
                button.OnClick.AddListener(OpenGarageNow);
            else if (button.Name == ShopButtonName)
                button.OnClick.AddListener(OpenProductsShop);
        }
    }

    public void OpenGarageNow()
    {
        var manager = GameManager.Instance;
        if (!Runtime.Require.Scenes.IsLoaded(GarageManager.GarageScene))
            Runtime.Require.Scenes.LoadScene(GarageManager.GarageScene, Nivra.Engine.Scenes.LoadSceneMode.Additive);
        manager?.LodingUI?.Transform.GetChild(1).GameObject.SetActive(true);
        SoundManager.instance?.stopBgSound();
        SoundManager.instance?.ChangeValume(0.05f);
        if (PlayFabManager.Instance is { } profile && profile.HasLocalMoney())
            profile.AddDriftMoney(success =>
            {
                if (success)
                    Open();
                else
                    manager?.LodingUI?.Transform.GetChild(1).GameObject.SetActive(false);
            });
        else
            Open();
    }

    public void OpenProductsShop()
    {
        LoadingManager.Instance?.ShowLoading();
        ProductsShopManager.Instance?.OpenClothesStore();
    }

    private void Open()
    {
        var manager = GameManager.Instance;
        if (MultiplayerBridge.Instance is { LocalPlayer: { } me } bridge)
            bridge.DestroyPlayerObjects(me);
        // The walking camera's component, not its object: leaving the garage switches the component back on.
        if (manager?.PlayerCamera?.GetComponent<Nivra.Engine.Rendering.Camera>() is { } camera)
            camera.Enabled = false;
        Garage?.SetActive(true);
        GarageUI?.SetActive(true);
        manager?.MainGameUI?.SetActive(false);
        manager?.PlayerController?.SetActive(false);
        GarageCamera?.SetActive(true);
        manager?.LodingUI?.Transform.GetChild(1).GameObject.SetActive(false);
        // Unlike the entrance, the shortcut opened no preview cars; the garage needs them to be usable.
        GarageManager.Instance?.EnterGarage();
    }
}
