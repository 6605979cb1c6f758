using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Store;

/// <summary>
/// Puts the garage and the clothes shop into the world scene: their entrance components on the
/// city's two trigger volumes, and their sets, cameras and panels on a canvas of their own, which
/// stays up while the in-world HUD is hidden.
/// </summary>
public static class StoreBuilder
{
    public static (GarageManager Garage, ProductsShopManager Shop) Build(City city)
    {
        var canvas = UiBuilder.Canvas("StoreCanvas", sortOrder: 10);
        var entrance = city.GarageEntrance.AddComponent<GarageTrigger>();
        city.ClothesShopEntrance.AddComponent<ProductsShopTrigger>();
        return (GarageView.Build(canvas.Transform, entrance), ProductsShopView.Build(canvas.Transform));
    }
}
