using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.Store;

// Trying on, wearing, buying, saving and leaving.
public sealed partial class ProductsShopManager
{
    /// <summary>
    /// Shows a piece the player does not own without touching Worn, so the back button can restore
    /// the worn piece. The previous try-on is hidden before the new one is shown: when the same
    /// item is tried twice, the reverse order would leave it invisible.
    /// </summary>
    public void TestLockedCloth(ProductItem productItem)
    {
        var tried = TestClothesList.FirstOrDefault(p => p.ProductClass == productItem.ProductClass);
        if (tried is not null)
        {
            Piece(tried)?.SetActive(false);
            TestClothesList.Remove(tried);
        }
        // The worn piece is hidden but stays in Worn, so a save during a try-on still sees it as
        // worn.
        if (Worn.FirstOrDefault(p => p.ProductClass == productItem.ProductClass) is { } worn)
            Piece(worn)?.SetActive(false);
        Piece(productItem)?.SetActive(true);
        TestClothesList.Add(productItem);
    }

    /// <summary>
    /// Takes off every piece only tried on and puts back what is worn in its place: as a category
    /// is left and as the shop opens and closes, so the preview never keeps what was not bought.
    /// </summary>
    public void TakeOffTriedOn()
    {
        foreach (var tried in TestClothesList)
        {
            Piece(tried)?.SetActive(false);
            if (Worn.FirstOrDefault(p => p.ProductClass == tried.ProductClass) is { } worn)
                Piece(worn)?.SetActive(true);
        }
        TestClothesList.Clear();
    }

    /// <summary>
    /// Puts on a piece and drops both the try-on and the worn piece of its category. For example,
    /// with one Head1 item tried and another worn, both are hidden and removed before the new one
    /// is shown and added.
    /// </summary>
    public void EquipeCloth(ProductItem productItem)
    {
        var tried = TestClothesList.FirstOrDefault(p => p.ProductClass == productItem.ProductClass);
        if (tried is not null)
        {
            Piece(tried)?.SetActive(false);
            TestClothesList.Remove(tried);
        }
        var worn = Worn.FirstOrDefault(p => p.ProductClass == productItem.ProductClass);
        if (worn is not null)
        {
            Piece(worn)?.SetActive(false);
            Worn.Remove(worn);
        }
        Piece(productItem)?.SetActive(true);
        Worn.Add(productItem);
    }

    public void UnEquopeCloth(ProductItem productItem)
    {
        var worn = Worn.FirstOrDefault(p => p.ProductClass == productItem.ProductClass);
        Log.Info(Channel, "Remove " + worn?.ProductName);
        Piece(productItem)?.SetActive(false);
        if (worn is not null)
            Worn.Remove(worn);
    }

    /// <summary>After the backend confirmed the purchase: the piece is worn at once.</summary>
    public void buy(ProductItem productItem)
    {
        var worn = Worn.FirstOrDefault(p => p.ProductClass == productItem.ProductClass);
        if (worn is not null)
        {
            Piece(worn)?.SetActive(false);
            Worn.Remove(worn);
        }
        // Bought straight from its price, without a try-on, it still goes on the preview.
        Piece(productItem)?.SetActive(true);
        Worn.Add(productItem);
        Owned.Add(productItem);
        TestClothesList.Remove(productItem);
        CheckBoughtProducts();
        GetCataguryItems(productItem.ProductClass);
    }

    /// <summary>Saves the outfit; on success publishes it and returns the player to the world in front of the shop.</summary>
    public void UpdateUserData()
    {
        var profile = PlayFabManager.Instance;
        // The flag is needed besides the disabled save button, because the panel's close corner
        // calls this method too.
        if (profile is null || _saving)
            return;
        _saving = true;
        if (SaveButton is not null)
            SaveButton.Interactable = false;
        SaveFailedPanel?.SetActive(false);
        LoadingManager.Instance?.ShowLoading();
        profile.UpdateUserData(success =>
        {
            _saving = false;
            if (SaveButton is not null)
                SaveButton.Interactable = true;
            if (!success)
            {
                // Unlike a silent close, the player learns the outfit was not stored and can try again.
                LoadingManager.Instance?.HideLoading();
                Log.Warning(Channel, "saving the outfit failed; the shop stays open for a retry");
                SaveFailedPanel?.SetActive(true);
                return;
            }
            LeaveToWorld();
        });
    }

    /// <summary>Back to the world after a failed save: the outfit is worn and published, but not stored.</summary>
    public void LeaveWithoutSaving()
    {
        SaveFailedPanel?.SetActive(false);
        LoadingManager.Instance?.ShowLoading();
        LeaveToWorld();
    }

    public void updatePhotonPlayerCustomProp()
    {
        if (Worn.Count == 0)
            return;
        MultiplayerBridge.Instance?.LocalPlayer?.SetCustomProperties(PlayerProperties.ClothesKey(Worn));
    }

    public void ExitFromClothesStore()
    {
        TakeOffTriedOn();
        ClothesShopUI?.SetActive(false);
        StorePlayer?.SetActive(false);
        StoreCamera?.GameObject.SetActive(false);
        SaveFailedPanel?.SetActive(false);
        if (GameManager.Instance?.PlayerCamera?.GetComponent<Engine.Rendering.Camera>() is { } camera)
            camera.Enabled = true;
        SoundManager.instance?.playBgSound();
    }

    /// <summary>
    /// The loading screen stays up until the last line, covering the switch from shop to spawned
    /// player.
    /// </summary>
    private void LeaveToWorld()
    {
        updatePhotonPlayerCustomProp();
        var manager = GameManager.Instance;
        if (manager?.gold_txt is { } coins && PlayFabManager.Instance is { } profile)
            coins.Content = profile.PlayerMoney.ToString(CultureInfo.InvariantCulture);
        ExitFromClothesStore();
        manager?.SpawnFromClothesStore();
        LoadingManager.Instance?.HideLoading();
    }
}
