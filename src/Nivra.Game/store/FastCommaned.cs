using Nivra;
using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Store;

/// <summary>The two shortcut buttons that open the garage or the clothes shop without walking there.</summary>
public sealed class FastCommaned : Component
{
    public GameObject? Garage;
    public GameObject? GarageCamera;
    public GameObject? GarageUI;
    public GameObject? ClothesShopUI;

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
        manager?.PlayerCamera?.SetActive(false);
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
