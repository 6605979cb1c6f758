/*
 * Runs the shop as two lists sharing one scroll view: the categories, and the items of the
 * category picked. Opening swaps the game's camera, HUD and controls for the shop's, unlocks what
 * is owned, dresses the display character and shows the categories. A category button leads to its
 * item list, and the back button undoes a try-on and returns. Both lists are cleared and rebuilt
 * on each change, so a cell shows the state at the time it was built. Tried-on, worn and owned
 * pieces are separate lists, and the first two are matched to categories by ProductClass.
 */
using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.Store;

/// <summary>
/// The clothes shop: a display character before the shop's camera, the catalog by category, trying
/// on, buying, putting on and taking off (one worn piece per category); saving stores the outfit,
/// publishes it to the room and puts the player back in front of the shop. A failed save is told
/// to the player and the shop stays open for a retry; the save button is off while a save runs.
/// </summary>
public sealed partial class ProductsShopManager : SceneSingleton<ProductsShopManager>
{
    private const string Channel = "clothes-shop";

    /// <summary>
    /// Paired by index with MainCatagourysNames, so "Head2" is titled "Glasses". An id with no name
    /// still gets a cell, titled with the id itself; a name with no id is ignored.
    /// </summary>
    public string[] MainCatagourysIds = { "Head1", "Head2", "Head3" };
    public string[] MainCatagourysNames = { "Head", "Glasses", "Masks" };
    public Dictionary<string, string> PairsCatagory = new();
    /// <summary>
    /// Pieces on the display character that are not part of the worn outfit. The back button takes
    /// the open category's piece out again.
    /// </summary>
    public List<ProductItem> TestClothesList = new();

    /// <summary>A category cell: child 1 carries the button, whose child 1 carries the title.</summary>
    public Prefab? MainCellPrefab;

    /// <summary>An item cell: child 0 the item button (its child 0 the picture, child 1 the worn mark); child 1 the buy button (its child 0's child 1 the price).</summary>
    public Prefab? DetailsCellPrefab;
    /// <summary>
    /// Holds the category cells; DetailsContent holds the item cells. One of the two is active at a
    /// time, and ScrollRect.Content has to point at that one.
    /// </summary>
    public GameObject? MainContent;
    public GameObject? DetailsContent;
    public ScrollRect? ScrollRect;
    public Button? backButton;
    public Text? listTite;
    public GameObject? ClothesShopUI;
    public Camera? StoreCamera;
    public GameObject? StorePlayer;
    public Button? SaveButton;
    public GameObject? SaveFailedPanel;

    private bool _saving;

    /// <summary>True from a save request until its answer.</summary>
    public bool IsSaving => _saving;

    // Without a world (a look at the shop on its own) the lists are the shop's own.
    private readonly List<ProductItem> _wornAlone = new();
    private readonly List<ProductItem> _ownedAlone = new();

    /// <summary>
    /// Looked up on each access, so callers work on the game's live list as soon as a GameManager
    /// exists.
    /// </summary>
    private List<ProductItem> Worn => GameManager.Instance?.equipedProductsItems ?? _wornAlone;

    private List<ProductItem> Owned => GameManager.Instance?.boughtProductsItems ?? _ownedAlone;

    /// <summary>
    /// With no PlayFabManager this is a fresh empty list on each call: loops over it do nothing,
    /// and anything added to it is lost.
    /// </summary>
    private static List<ProductItem> Catalog => PlayFabManager.Instance?.ProductItems ?? new();

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < MainCatagourysIds.Length && i < MainCatagourysNames.Length; i++)
            PairsCatagory[MainCatagourysIds[i]] = MainCatagourysNames[i];
    }

    public void OpenClothesStore()
    {
        var manager = GameManager.Instance;
        // Skipped unless there is both a bridge and a local player, so the shop also opens without
        // a multiplayer session.
        if (MultiplayerBridge.Instance is { LocalPlayer: { } me } bridge)
            bridge.DestroyPlayerObjects(me);
        SoundManager.instance?.stopBgSound();
        // Activating the character also brings up the fitting room, through the StageFollower on
        // it.
        StorePlayer?.SetActive(true);
        if (manager?.PlayerCamera?.GetComponent<Camera>() is { } camera)
            camera.Enabled = false;
        manager?.MainGameUI?.SetActive(false);
        manager?.PlayerController?.SetActive(false);
        // Has to come before any item list is built, because SetupCell reads IsLocked to choose
        // between buying and wearing.
        CheckBoughtProducts();
        TakeOffTriedOn();
        ClothesShopUI?.SetActive(true);
        StoreCamera?.GameObject.SetActive(true);
        SetEquipedClothesOnPlayer();
        SetupMainCatagourys();
        // Ends the loading indicator that ProductsShopTrigger put up before calling here.
        LoadingManager.Instance?.HideLoading();
    }

    /// <summary>
    /// Matches by ProductName and only ever unlocks: an owned piece missing from the catalog is
    /// skipped, and a catalog entry that is not owned keeps its flag.
    /// </summary>
    public void CheckBoughtProducts()
    {
        foreach (var owned in Owned)
        {
            var entry = Catalog.FirstOrDefault(p => p.ProductName == owned.ProductName);
            if (entry is not null)
                entry.IsLocked = false;
        }
    }

    /// <summary>
    /// Only switches pieces on. It hides nothing, so whatever else is showing has to be taken off
    /// separately.
    /// </summary>
    public void SetEquipedClothesOnPlayer()
    {
        foreach (var item in Worn)
            Piece(item)?.SetActive(true);
    }

    public void SetupMainCatagourys()
    {
        TakeOffTriedOn();
        ClearList();
        DetailsContent?.SetActive(false);
        MainContent?.SetActive(true);
        backButton?.GameObject.SetActive(false);
        if (listTite is not null)
            listTite.Content = Localization.Get("Clothes Store");
        if (ScrollRect is not null && MainContent is not null)
            ScrollRect.Content = RectTransform.Of(MainContent);
        if (MainCellPrefab is null || MainContent is null)
            return;
        foreach (var id in MainCatagourysIds)
        {
            var cell = GameObject.Instantiate(MainCellPrefab, MainContent.Transform.Position, System.Numerics.Quaternion.Identity);
            var button = cell.Transform.GetChild(1).GameObject.GetComponent<Button>()!;
            button.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content = Localization.Get(PairsCatagory.GetValueOrDefault(id, id));
            string category = id;
            button.OnClick.AddListener(() => GetCataguryItems(category));
            cell.Transform.SetParent(MainContent.Transform, worldPositionStays: false);
        }
    }

    public void ClearList()
    {
        foreach (var container in new[] { DetailsContent, MainContent })
        {
            if (container is null)
                continue;
            // Counts down so the remaining indexes stay right whether or not a destroyed child
            // leaves its parent at once: three children go as 2, 1, 0.
            for (int i = container.Transform.ChildCount - 1; i >= 0; i--)
                GameObject.Destroy(container.Transform.GetChild(i).GameObject);
        }
    }

    public void RefreshCurrentCatagory(string CataguryName) => GetCataguryItems(CataguryName);

    public void GetCataguryItems(string CatagoryId)
    {
        ClearList();
        SetupHeaders(CatagoryId);
        MainContent?.SetActive(false);
        DetailsContent?.SetActive(true);
        if (ScrollRect is not null && DetailsContent is not null)
            ScrollRect.Content = RectTransform.Of(DetailsContent);
        if (DetailsCellPrefab is null || DetailsContent is null)
            return;
        // Items whose ProductClass equals none of the category ids appear in no list.
        foreach (var item in Catalog.Where(p => p.ProductClass == CatagoryId))
        {
            var cell = GameObject.Instantiate(DetailsCellPrefab, DetailsContent.Transform.Position, System.Numerics.Quaternion.Identity);
            SetupCell(cell, item, CatagoryId);
            cell.Transform.SetParent(DetailsContent.Transform, worldPositionStays: false);
        }
    }

    public void SetupHeaders(string cataguryId)
    {
        if (listTite is not null)
            listTite.Content = Localization.Get(PairsCatagory.GetValueOrDefault(cataguryId, cataguryId));
        if (backButton is null)
            return;
        backButton.GameObject.SetActive(true);
        // This runs on every rebuild of the item list, so without clearing, each change of clothes
        // would add one more back handler.
        backButton.OnClick.RemoveAllListeners();
        backButton.OnClick.AddListener(() =>
        {
            var tried = TestClothesList.FirstOrDefault(p => p.ProductClass == cataguryId);
            if (tried is not null)
            {
                Piece(tried)?.SetActive(false);
                TestClothesList.Remove(tried);
                // Comes after hiding the tried piece. With A worn and B tried on in the same
                // category, B is hidden and dropped from the list, then A is shown.
                if (Worn.FirstOrDefault(p => p.ProductClass == cataguryId) is { } worn)
                    Piece(worn)?.SetActive(true);
            }
            SetupMainCatagourys();
        });
    }

    /// <summary>
    /// Wires a cell for one of three states: locked (try on or buy), owned and worn (take off),
    /// owned but not worn (put on). The child indexes must match the layout
    /// ProductsShopView.ItemCell builds.
    /// </summary>
    private void SetupCell(GameObject cell, ProductItem item, string category)
    {
        var itemButton = cell.Transform.GetChild(0).GameObject.GetComponent<Button>()!;
        var picture = itemButton.Transform.GetChild(0).GameObject.GetComponent<Image>();
        if (picture is not null)
        {
            // The picture is found by ProductId, while the piece on the character is found by
            // ProductName.
            picture.Picture = GameResources.Load<Picture>("ProdPreview/" + item.ProductId);
            picture.Color = Color.White;
        }
        var wornMark = itemButton.Transform.GetChild(1).GameObject;
        var buyButton = cell.Transform.GetChild(1).GameObject.GetComponent<Button>()!;
        var price = buyButton.Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Text>()!;
        bool worn = Worn.Any(p => p.ProductName == item.ProductName);
        itemButton.OnClick.RemoveAllListeners();
        if (item.IsLocked)
        {
            price.GameObject.SetActive(true);
            price.Content = item.ProductPrice.ToString(CultureInfo.InvariantCulture);
            wornMark.SetActive(false);
            // After a try-on the buy button only has to ask, so its listeners are replaced with
            // one that opens the dialog.
            void TryOn()
            {
                TestLockedCloth(item);
                buyButton.GameObject.SetActive(true);
                buyButton.OnClick.RemoveAllListeners();
                buyButton.OnClick.AddListener(() => DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.BuyCharClothes, item, null, null));
            }
            itemButton.OnClick.AddListener(TryOn);
            // The price button shows before a try-on too; pressing it tries the piece on and asks to buy.
            buyButton.OnClick.RemoveAllListeners();
            // The first press runs this handler, and TryOn swaps it out, so later presses open the
            // dialog without trying the piece on again.
            buyButton.OnClick.AddListener(() =>
            {
                TryOn();
                DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.BuyCharClothes, item, null, null);
            });
            return;
        }
        price.GameObject.SetActive(false);
        buyButton.OnClick.RemoveAllListeners();
        buyButton.GameObject.SetActive(false);
        wornMark.SetActive(worn);
        if (worn)
        {
            itemButton.OnClick.AddListener(() =>
            {
                // A piece that is not removable ignores the click and keeps its worn mark.
                if (!item.Removable)
                    return;
                wornMark.SetActive(false);
                UnEquopeCloth(item);
                // Rebuilds the list because worn was read when this cell was made; the new cell
                // gets the put-on handler instead.
                GetCataguryItems(category);
            });
        }
        else
        {
            itemButton.OnClick.AddListener(() =>
            {
                EquipeCloth(item);
                GetCataguryItems(category);
            });
        }
    }

    /// <summary>The display character's piece for <paramref name="item"/>, or null when it has none.</summary>
    private GameObject? Piece(ProductItem item) =>
        StorePlayer is { } player && player.Transform.ChildCount > 0 ? player.Transform.GetChild(0).Find(item.ProductName)?.GameObject : null;
}
