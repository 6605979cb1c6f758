using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Store;

/// <summary>
/// Builds the clothes shop into the world scene: the fitting room far west of the city with the
/// display character and the shop's camera, and the shop panel on the right of
/// the given canvas: title, back, the categories or the items of one, the coins and the
/// save button in the accent bottom right.
/// </summary>
public static class ProductsShopView
{
    public static readonly Vector3 Stage = new(-2600f, 0f, 0f);

    public static ProductsShopManager Build(Transform canvas)
    {
        var root = UiBuilder.Stretched("ProductsShop", canvas);
        var manager = root.AddComponent<ProductsShopManager>();
        manager.StorePlayer = DisplayCharacter();
        manager.StoreCamera = StageCamera();

        var panel = StoreUi.Panel("ClothesShopUI", root.Transform, new Vector2(1f, 0.5f), new Vector2(420, 660), new Vector2(-230, 0));
        manager.ClothesShopUI = panel;
        // Arabic mirrors the panel's insides; the panel stays right of the character the stage camera shows.
        panel.AddComponent<RightToLeftLayout>().WholeTree = true;
        manager.listTite = StoreUi.Title(panel.Transform, Localization.Get("Clothes Store"), 300);
        manager.backButton = StoreUi.Action("Back", panel.Transform, "<", new Vector2(0f, 0f), new Vector2(44, 44), new Vector2(36, 34), StoreUi.Neutral, () => { });
        StoreUi.Coins(panel.Transform, new Vector2(1f, 0f), new Vector2(-100, 80));
        var scroll = UiBuilder.ScrollView(panel.Transform, "List", new Vector2(390, 460));
        var rect = RectTransform.Of(scroll.GameObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, 345);
        manager.ScrollRect = scroll;
        manager.MainContent = scroll.Content!.GameObject;
        manager.DetailsContent = StoreUi.ListContent(scroll.Viewport!.Transform, "DetailsContent");
        manager.MainCellPrefab = new Prefab("CategoryCell", CategoryCell);
        manager.DetailsCellPrefab = new Prefab("ItemCell", ItemCell);
        manager.SaveButton = StoreUi.Action("Save", panel.Transform, Localization.Get("Save"), new Vector2(1f, 1f), new Vector2(180, 52), new Vector2(-110, -40), UiBuilder.AccentColor, manager.UpdateUserData);
        // The garage's way out too: the close corner keeps what the player has on and leaves.
        UiBuilder.CloseButton(panel.Transform).OnClick.AddListener(manager.UpdateUserData);
        panel.AddComponent<ModalPanel>().Close = manager.UpdateUserData;
        manager.SaveFailedPanel = StoreUi.SaveFailed(root.Transform, Localization.Get("Your outfit could not be saved. Check your connection and try again."), manager.UpdateUserData, manager.LeaveWithoutSaving);
        panel.SetActive(false);
        return manager;
    }

    private static GameObject DisplayCharacter()
    {
        var set = new GameObject("FittingRoom");
        var floor = Primitives.CreateObject(PrimitiveShape.Cylinder, "Stage", new Material("Stage", new Color(0.62f, 0.6f, 0.58f)));
        floor.Transform.SetParent(set.Transform, worldPositionStays: false);
        floor.Transform.Position = Stage + new Vector3(0, -0.1f, 0);
        floor.Transform.LocalScale = new Vector3(4f, 0.2f, 4f);
        var back = Primitives.CreateObject(PrimitiveShape.Box, "Backdrop", new Material("Backdrop", new Color(0.45f, 0.2f, 0.35f)));
        back.Transform.SetParent(set.Transform, worldPositionStays: false);
        back.Transform.Position = Stage + new Vector3(0, 2.5f, 3f);
        back.Transform.LocalScale = new Vector3(12f, 6f, 0.2f);

        var character = CharacterModel.Build(Stage, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f));
        character.Name = "StorePlayer";
        character.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        character.GetComponent<Rigidbody>()!.IsKinematic = true;
        if (character.GetComponentInChildren<NameTag>() is { } tag)
            tag.Enabled = false;
        set.SetActive(false);
        // The shop switches the character on and off; the set goes with it.
        character.AddComponent<StageFollower>().Stage = set;
        character.SetActive(false);
        return character;
    }

    private static Camera StageCamera()
    {
        var go = new GameObject("StoreCamera");
        var camera = go.AddComponent<Camera>();
        camera.Depth = 5;
        camera.FieldOfView = 40f;
        camera.ClearColor = new Color(0.2f, 0.12f, 0.18f);
        // The character stands left of the shop panel: the camera looks a little to his right.
        go.Transform.Position = Stage + new Vector3(-1.2f, 1.45f, -4.2f);
        go.Transform.LookAt(Stage + new Vector3(-1.05f, 1.1f, 0f));
        go.SetActive(false);
        return camera;
    }

    /// <summary>A category cell: child 0 the background, child 1 the button, whose child 1 is the title.</summary>
    private static GameObject CategoryCell()
    {
        var cell = StoreUi.Row("CategoryCell", 70);
        cell.AddComponent<RightToLeftLayout>().WholeTree = true;
        UiBuilder.Fill(UiBuilder.Stretched("Background", cell.Transform), StoreUi.Neutral, cornerRadius: 10f);
        var button = UiBuilder.Stretched("Button", cell.Transform);
        button.AddComponent<Image>().Color = new Color(1, 1, 1, 0.001f);
        button.AddComponent<Button>();
        UiBuilder.Label(UiBuilder.Placed("Arrow", button.Transform, new Vector2(1f, 0.5f), new Vector2(40, 40), new Vector2(-30, 0)), ">", 24);
        UiBuilder.Label(UiBuilder.Placed("Title", button.Transform, new Vector2(0f, 0.5f), new Vector2(260, 40), new Vector2(150, 0)), "", 22, TextAnchor.MiddleLeft);
        return cell;
    }

    /// <summary>An item cell: child 0 the item button (child 0 the picture, child 1 the worn mark); child 1 the buy button (child 0's child 1 the price).</summary>
    private static GameObject ItemCell()
    {
        var cell = StoreUi.Row("ItemCell", 110);
        cell.AddComponent<RightToLeftLayout>().WholeTree = true;
        var item = UiBuilder.Placed("Item", cell.Transform, new Vector2(0f, 0.5f), new Vector2(220, 104), new Vector2(112, 0));
        UiBuilder.Fill(item, StoreUi.Neutral, cornerRadius: 10f);
        item.AddComponent<Button>();
        var picture = UiBuilder.Placed("Picture", item.Transform, new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var worn = UiBuilder.Placed("Worn", item.Transform, new Vector2(1f, 0f), new Vector2(64, 24), new Vector2(-36, 16));
        UiBuilder.Fill(worn, UiBuilder.AccentColor, cornerRadius: 8f).RaycastTarget = false;
        UiBuilder.Label(UiBuilder.Stretched("Text", worn.Transform), Localization.Get("Worn"), 14).RaycastTarget = false;
        worn.SetActive(false);

        var buy = UiBuilder.Placed("Buy", cell.Transform, new Vector2(1f, 0.5f), new Vector2(140, 52), new Vector2(-74, 0));
        UiBuilder.Fill(buy, UiBuilder.AccentColor, cornerRadius: 10f);
        buy.AddComponent<Button>();
        var face = UiBuilder.Stretched("Face", buy.Transform);
        UiBuilder.Fill(UiBuilder.Placed("Coin", face.Transform, new Vector2(0f, 0.5f), new Vector2(24, 24), new Vector2(22, 0)), StoreUi.Coin, cornerRadius: 12f).RaycastTarget = false;
        UiBuilder.Label(UiBuilder.Placed("Price", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(90, 40), new Vector2(14, 0)), "", 20).RaycastTarget = false;
        return cell;
    }
}
