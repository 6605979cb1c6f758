using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Store;

/// <summary>
/// Puts the garage and the clothes shop into the world scene: their entrance components on the
/// city's two trigger volumes, their sets, cameras and panels on a canvas of their own (which
/// stays up while the in-world HUD is hidden), the HUD's two shortcut buttons and the car list menu.
/// </summary>
public static class StoreBuilder
{
    public static (GarageManager Garage, ProductsShopManager Shop) Build(City city)
    {
        var canvas = UiBuilder.Canvas("StoreCanvas", sortOrder: 10);
        var entrance = city.GarageEntrance.AddComponent<GarageTrigger>();
        city.ClothesShopEntrance.AddComponent<ProductsShopTrigger>();
        var garage = GarageView.Build(canvas.Transform, entrance);
        var shop = ProductsShopView.Build(canvas.Transform);
        var shortcuts = canvas.GameObject.AddComponent<FastCommaned>();
        shortcuts.Garage = entrance.Garage;
        shortcuts.GarageCamera = garage.GarageCamera;
        shortcuts.GarageUI = garage.GarageViews;
        shortcuts.ClothesShopUI = shop.ClothesShopUI;
        if (GameManager.Instance?.MainGameUI is { } hud)
            CarModMenuView.Build(hud.Transform);
        return (garage, shop);
    }
}
