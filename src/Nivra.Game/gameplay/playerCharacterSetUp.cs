using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Realtime;

namespace Nivra;

/// <summary>
/// Dresses every copy of a character: the owner's from his worn-items list (published as
/// "equipedProductsString"), the others' from that key, again whenever it changes. Shows the
/// owner's nickname on the character and lets only the owner's copy take input. The clothing items
/// are the switched-off children of the character's first child, named by product name.
/// </summary>
public class playerCharacterSetUp : Component, IInstantiateCallback, INetworkCallbacks
{
    private const string Channel = "outfit";

    /// <summary>The container whose children are the clothing items (the character's first child when not set).</summary>
    public GameObject? productsObject;

    /// <summary>Clothing item objects by object name.</summary>
    public Dictionary<string, GameObject> PlayerProducts = new();

    public Text? usernameTextmesh;

    private NetworkView? _view;

    public void OnPhotonInstantiate(InstantiateInfo info)
    {
        if (info.Sender is { } creator)
            creator.TagObject = GameObject;
        // At once too, not only at start: a remote copy must not read this client's keys for a frame.
        TakeInputOnlyIfMine();
        if (View.IsMine)
        {
            SetName(MultiplayerBridge.Instance?.NickName ?? "");
            // The others read his name over his head; he does not need to.
            if (GetComponentInChildren<Content.NameTag>(includeInactive: true) is { } tag)
                tag.Hidden = true;
            DressOwnCharacter();
        }
        else
        {
            SetName(info.Sender?.NickName ?? "");
            if (info.Sender?.CustomProperties[PlayerProperties.EquipedProductsString] is string worn)
                Dress(worn, logUnknown: false);
        }
    }

    public void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, PropertyTable changedProps)
    {
        if (View.IsMine || targetPlayer.ActorNumber != View.OwnerActorNr || !changedProps.ContainsKey(PlayerProperties.EquipedProductsString))
            return;
        if (changedProps[PlayerProperties.EquipedProductsString] is not string worn)
        {
            Log.Warning(Channel, $"\"{PlayerProperties.EquipedProductsString}\" of {targetPlayer} is not a string; the outfit stays");
            return;
        }
        UndressAll();
        Dress(worn, logUnknown: true);
    }

    protected override void Awake()
    {
        base.Awake();
        if (productsObject is null && Transform.ChildCount > 0)
            productsObject = Transform.Find("Products")?.GameObject ?? Transform.GetChild(0).GameObject;
        if (productsObject is null)
            return;
        for (int i = 0; i < productsObject.Transform.ChildCount; i++)
        {
            var item = productsObject.Transform.GetChild(i).GameObject;
            PlayerProducts[item.Name] = item;
        }
    }

    protected override void Start()
    {
        base.Start();
        TakeInputOnlyIfMine();
    }

    private void TakeInputOnlyIfMine()
    {
        if (GetComponent<ThirdPersonUserControl>() is { } input)
            input.Enabled = View.IsMine;
    }

    private NetworkView View => _view ??= GetComponent<NetworkView>()!;

    private static IReadOnlyList<ProductItem> Catalog => PlayFabManager.Instance?.ProductItems ?? (IReadOnlyList<ProductItem>)[];

    private void DressOwnCharacter()
    {
        var worn = GameManager.Instance?.equipedProductsItems;
        if (worn is null)
        {
            Log.Warning(Channel, "no game manager holds the worn items; the character keeps its built look");
            return;
        }
        if (worn.Count > 0)
        {
            foreach (var item in worn)
                SwitchOn(item);
        }
        else
        {
            // Nothing worn yet: every free item the model has, in catalog order, becomes worn.
            foreach (var item in Catalog.Where(p => p.ProductPrice == 0))
            {
                if (SwitchOn(item))
                    worn.Add(item);
            }
        }
        if (MultiplayerBridge.Instance?.LocalPlayer is { } local)
            local.SetCustomProperties(PlayerProperties.ClothesKey(worn));
    }

    private void Dress(string equipedProductsString, bool logUnknown)
    {
        var unknown = new List<string>();
        foreach (var item in PlayerProperties.ParseProductIds(equipedProductsString, Catalog, unknown))
            SwitchOn(item);
        if (logUnknown)
        {
            foreach (var id in unknown)
                Log.Info(Channel, "There is no product with ID  " + id);
        }
    }

    private bool SwitchOn(ProductItem item)
    {
        if (!PlayerProducts.TryGetValue(item.ProductName, out var piece))
            return false;
        piece.SetActive(true);
        return true;
    }

    private void UndressAll()
    {
        if (productsObject is null)
            return;
        var clothes = productsObject.Transform;
        for (int i = 0; i < clothes.ChildCount; i++)
            clothes.GetChild(i).GameObject.SetActive(false);
    }

    private void SetName(string nickName)
    {
        usernameTextmesh ??= GetComponentInChildren<Content.NameTag>(includeInactive: true)?.Label;
        if (usernameTextmesh is not null)
            usernameTextmesh.Content = nickName;
    }
}
