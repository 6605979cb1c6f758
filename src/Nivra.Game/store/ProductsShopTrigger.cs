using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;

namespace Nivra.Store;

/// <summary>The clothes shop's entrance: the local player's own character walking in opens the shop, after an advert when one is ready.</summary>
public sealed class ProductsShopTrigger : Component
{
    // This world's main thread, taken when the advert is shown: its close comes from a worker thread,
    // where the current world may be another one (bots run several in one process).
    private Engine.Threading.MainThreadQueue? _mainThread;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LocalPlayerObjects.IsLocalCharacter(other.GameObject))
            OpenProductsShop();
    }

    public void OpenProductsShop()
    {
        LoadingManager.Instance?.ShowLoading();
        if (AdManager.instance is { } adverts && adverts.isAdLoaded())
        {
            _mainThread = Runtime.Require.MainThread;
            adverts.SetOnAdClosed(OnAdClosed);
            adverts.ShowAd();
        }
        else
        {
            ProductsShopManager.Instance?.OpenClothesStore();
        }
    }

    public void OnAdClosed()
    {
        Log.Info("clothes-shop", "ProductsShopTrigger - OnAdClosed");
        AdManager.instance?.CancelOnAdClosed(OnAdClosed);
        AdManager.instance?.LoadInterstitial();
        _mainThread?.Post(() => ProductsShopManager.Instance?.OpenClothesStore());
    }
}
