using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Store;

/// <summary>
/// The car list menu on the in-world HUD: a "Cars" button right of the round chat button toggles a panel
/// listing every car model; picking one creates that car over the network next to the character.
/// </summary>
public static class CarModMenuView
{
    public static CarModMenu Build(Transform hud)
    {
        var root = UiBuilder.Placed("CarModMenu", hud, new Vector2(0f, 0f), new Vector2(240, 420), new Vector2(136, 330));
        var menu = root.AddComponent<CarModMenu>();
        // Child 0 is the menu panel the toggle shows and hides.
        var panel = StoreUi.Panel("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(240, 360), new Vector2(0, 30));
        var list = UiBuilder.Placed("Content", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(220, 340), Vector2.Zero);
        var layout = list.AddComponent<Engine.UI.Layout.VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        panel.SetActive(false);
        // Screen x 90..190, y 96..136: beside the chat button (x 18..78, y 86..146), above the panel.
        StoreUi.Action("CarsButton", root.Transform, Localization.Get("Cars"), new Vector2(0f, 0f), new Vector2(100, 40), new Vector2(124, -4), StoreUi.Neutral, menu.OpenCarsModMenu);
        menu.AllCars = CarModels.Ids.ToArray();
        menu.content = list;
        menu.carItem = new Prefab("CarEntry", () =>
        {
            var entry = StoreUi.Row("CarEntry", 44);
            UiBuilder.Fill(entry, StoreUi.Neutral, cornerRadius: 8f);
            entry.AddComponent<Button>();
            UiBuilder.Label(UiBuilder.Stretched("Label", entry.Transform), "", 16);
            return entry;
        });
        return menu;
    }
}
