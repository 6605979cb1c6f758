using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.Store;

/// <summary>
/// The garage's entrance: when the local player's own character walks into this volume, his
/// character and car leave the room, the showroom loads, the drift coins are sent first when there
/// are any, an advert shows when one is ready, and the garage opens.
/// </summary>
public sealed class GarageTrigger : Component
{
    public GameObject? Garage;
    public GameObject? GarageViews;
    public GameObject? GarageCamera;
    public GameObject? MainGameUI;

    // This world's main thread, taken when the advert is shown: its close comes from a worker thread,
    // where the current world may be another one (bots run several in one process).
    private Engine.Threading.MainThreadQueue? _mainThread;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LocalPlayerObjects.IsLocalCharacter(other.GameObject))
            return;
        var scenes = Runtime.Require.Scenes;
        if (!scenes.IsLoaded(GarageManager.GarageScene))
            scenes.LoadScene(GarageManager.GarageScene, Engine.Scenes.LoadSceneMode.Additive);
        LoadingManager.Instance?.ShowLoading();
        if (MultiplayerBridge.Instance is { LocalPlayer: { } me } bridge)
            bridge.DestroyPlayerObjects(me);
        SoundManager.instance?.stopBgSound();
        if (PlayFabManager.Instance is { } profile && profile.HasLocalMoney())
            profile.AddDriftMoney(_ => AdvertThenOpen());
        else
            AdvertThenOpen();
    }

    public void OpenGarage()
    {
        var manager = GameManager.Instance;
        if (manager?.PlayerCamera?.GetComponent<Engine.Rendering.Camera>() is { } camera)
            camera.Enabled = false;
        Garage?.SetActive(true);
        MainGameUI?.SetActive(false);
        manager?.PlayerController?.SetActive(false);
        GarageViews?.SetActive(true);
        GarageCamera?.SetActive(true);
        GarageManager.Instance?.EnterGarage();
        LoadingManager.Instance?.HideLoading();
    }

    public void OnAdClosed()
    {
        Log.Info("garage", "GarageTrigger - OnAdClosed");
        AdManager.instance?.CancelOnAdClosed(OnAdClosed);
        AdManager.instance?.LoadInterstitial();
        _mainThread?.Post(OpenGarage);
    }

    private void AdvertThenOpen()
    {
        if (AdManager.instance is { } adverts && adverts.isAdLoaded())
        {
            _mainThread = Runtime.Require.MainThread;
            adverts.SetOnAdClosed(OnAdClosed);
            adverts.ShowAd();
        }
        else
        {
            OpenGarage();
        }
    }
}
