/*
 * Assembles the garage's objects and hands them to the two classes that run it: GarageManager
 * receives the car models, panels and buttons it drives, GarageTrigger the objects it switches as
 * the player enters. Build makes the stage first, then the panels, and calls BuildCustomMenu for
 * the paint, wheels and suspension controls, whose listeners go straight to the manager. No state
 * is kept here; what must outlive Build sits in the fields of those two classes or is captured by
 * the listeners. GarageManager finds the parts of the list cells and of the select button by child
 * index, so their creation order is a contract with it.
 */
using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Vehicles;

namespace Nivra.Store;

/// <summary>
/// Builds the garage into the world scene: the turntable the preview cars stand on (the "Garage"
/// object, on while the garage is open), its camera, and its panels on the given canvas:
/// the cars list on the left, the select-or-buy button under the car, the customization menu on
/// the right (paint, wheels, front and rear suspension), the coins, and the save button in the
/// accent bottom right. The room around the turntable is the scene part "GaragSecene".
/// </summary>
public static class GarageView
{
    /// <summary>
    /// Leaves the turntable, the camera and the views switched off; GarageTrigger.OpenGarage turns
    /// them on and then calls EnterGarage on the manager. In the panel offsets y runs downwards: an
    /// anchor y of 0 is the top edge and 1 the bottom, so the save button at (1, 1) with offset
    /// (-124, -48) sits bottom right.
    /// </summary>
    public static GarageManager Build(Transform canvas, GarageTrigger entrance)
    {
        var root = new GameObject("GarageManager");
        // Cars are spawned 0.6 above the turntable's top, at a height of 0.25 + 0.6 = 0.85.
        root.Transform.Position = GarageShowroom.Turntable + new Vector3(0f, GarageShowroom.TurntableTop + 0.6f, 0f);
        var manager = root.AddComponent<GarageManager>();
        manager.spawnPosition = root.Transform;
        // Each prefab carries the car id as its name because CreateVehicles matches that name
        // against CarId in the player's car list; a model without a match never enters the cars
        // list.
        manager.spawnableVehiclesModels = CarModels.Ids.Select(id => new Prefab(id, () => CarModels.Build(id, Vector3.Zero, Quaternion.Identity).GameObject)).ToArray();

        // The manager's object is not a child of this one, so switching "Garage" off leaves the
        // manager and the preview cars under it as they are.
        var garage = new GameObject("Garage");
        var disc = Primitives.CreateObject(PrimitiveShape.Cylinder, "Turntable", new Material("Turntable", new Color(0.22f, 0.23f, 0.26f)));
        disc.Transform.SetParent(garage.Transform, worldPositionStays: false);
        // The centre is raised by half the thickness, so the disc rests on height 0 and its top
        // lies at TurntableTop.
        disc.Transform.Position = GarageShowroom.Turntable + new Vector3(0f, GarageShowroom.TurntableTop / 2f, 0f);
        disc.Transform.LocalScale = new Vector3(8f, GarageShowroom.TurntableTop, 8f);
        // The size is in the disc's local units: 0.72 of a width of 8 is 5.76, about the largest
        // square that fits within the round top.
        disc.AddComponent<BoxCollider>().Size = new Vector3(0.72f, 1f, 0.72f);
        garage.SetActive(false);

        var cameraObject = new GameObject("GarageCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 5;
        camera.FieldOfView = 45f;
        camera.ClearColor = new Color(0.1f, 0.1f, 0.12f);
        var orbit = cameraObject.AddComponent<ShowroomOrbit>();
        orbit.Centre = GarageShowroom.Turntable + new Vector3(0f, 0.9f, 0f);
        cameraObject.SetActive(false);
        manager.GarageCamera = cameraObject;

        var views = UiBuilder.Stretched("GarageViews", canvas);
        views.AddComponent<RightToLeftLayout>().WholeTree = true;
        manager.GarageViews = views;
        // Created before the other views, so the buttons and panels come after the full-size drag
        // area in sibling order.
        var drag = UiBuilder.Stretched("UIDrage", views.Transform);
        UiBuilder.Fill(drag, Color.Clear);
        drag.AddComponent<ShowroomDrag>().Orbit = orbit;
        manager.UIDrage = drag;
        StoreUi.Title(views.Transform, Localization.Get("Garage"), 400);
        manager.MyCoinsText = StoreUi.Coins(views.Transform, new Vector2(1f, 0f), new Vector2(-160, 34));
        // Closing also saves: the close button, the modal panel's close and the save button share
        // one handler. The way out without a stored save is the failure panel's
        // LeaveWithoutSaving.
        UiBuilder.CloseButton(views.Transform).OnClick.AddListener(manager.SendCustomCarDataToServer);
        views.AddComponent<ModalPanel>().Close = manager.SendCustomCarDataToServer;
        manager.SaveButton = StoreUi.Action("Save", views.Transform, Localization.Get("Save"), new Vector2(1f, 1f), new Vector2(200, 56), new Vector2(-124, -48), UiBuilder.AccentColor, manager.SendCustomCarDataToServer);

        var list = UiBuilder.ScrollView(views.Transform, "Cars", new Vector2(250, 560));
        var listRect = RectTransform.Of(list.GameObject);
        listRect.AnchorMin = listRect.AnchorMax = new Vector2(0f, 0.5f);
        listRect.AnchoredPosition = new Vector2(145, 10);
        manager.ListCarContent = list.Content!.GameObject;
        manager.CarPrefab = new Prefab("CarCell", CarCell);

        var (select, _) = UiBuilder.Button("SelectCarbtn", views.Transform, new Vector2(0.5f, 1f), new Vector2(240, 60), new Vector2(0, -50), UiBuilder.AccentColor);
        // The label the builder made is replaced by the face the garage addresses: coin icon and label.
        GameObject.Destroy(select.Transform.GetChild(0).GameObject);
        // HandelSelectButton reaches the face as child 0 of the button, then the coin as its child
        // 0 and the label as its child 1. The label starts empty because that method writes
        // "Select" or the price, and sets the click listener, for each car previewed.
        var face = UiBuilder.Stretched("Face", select.Transform);
        UiBuilder.Fill(UiBuilder.Placed("Coin", face.Transform, new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(34, 0)), StoreUi.Coin, cornerRadius: 15f);
        UiBuilder.Label(UiBuilder.Stretched("Label", face.Transform), "", 24);
        select.GameObject.SetActive(false);
        manager.SelectCarbtn = select;

        BuildCustomMenu(views.Transform, manager);
        manager.SaveFailedPanel = StoreUi.SaveFailed(views.Transform, Localization.Get("Your car could not be saved. Check your connection and try again."), manager.SendCustomCarDataToServer, manager.LeaveWithoutSaving);
        views.SetActive(false);

        entrance.Garage = garage;
        entrance.GarageViews = views;
        entrance.GarageCamera = cameraObject;
        // Read once, here: if there is no GameManager yet, the field stays null and OpenGarage has
        // no main UI to hide.
        entrance.MainGameUI = GameManager.Instance?.MainGameUI;
        return manager;
    }

    private static void BuildCustomMenu(Transform parent, GarageManager manager)
    {
        var menu = StoreUi.Panel("CustomMenuPanal", parent, new Vector2(1f, 0.5f), new Vector2(300, 430), new Vector2(-170, -10));
        manager.CustomMenuPanal = menu;
        UiBuilder.Label(UiBuilder.Placed("Heading", menu.Transform, new Vector2(0.5f, 0f), new Vector2(280, 40), new Vector2(0, 28)), Localization.Get("Customize"), 22).Color = UiBuilder.AccentColor;

        // The menu covers 20 to 320 from the right edge and this window 330 to 570, which leaves a
        // gap of 10. The wheels window takes the same place, so the two must not be open together.
        var colorWindow = StoreUi.Panel("CustomColorWindow", parent, new Vector2(1f, 0.5f), new Vector2(240, 320), new Vector2(-450, -10));
        var picker = UiBuilder.ColorPicker(colorWindow.Transform, "Picker", 200);
        RectTransform.Of(picker.GameObject).AnchoredPosition = new Vector2(0, 10);
        picker.OnColorChanged.AddListener(_ => manager.SetCarColorByColorPicker2(picker));
        colorWindow.SetActive(false);
        manager.CustomColorWindow = colorWindow;

        var wheelsWindow = StoreUi.Panel("CustomWheelsWindow", parent, new Vector2(1f, 0.5f), new Vector2(240, 120), new Vector2(-450, -10));
        var wheelsLabel = UiBuilder.Label(UiBuilder.Placed("Label", wheelsWindow.Transform, new Vector2(0.5f, 0f), new Vector2(230, 36), new Vector2(0, 26)), Localization.Get("Wheels"), 16);
        // The slider's value is an index into the wheel table, so six wheels give 0 to 5. Math.Max
        // keeps the upper end at 0 for an empty table. The range is fixed now, so the table must
        // be filled before the garage is built.
        var wheels = UiBuilder.Slider(wheelsWindow.Transform, "WheelsSlider", 0, Math.Max(0, VehicleKit.ChangeableWheels.Count - 1), new Vector2(200, 20));
        Caption(wheels, wheelsLabel, WheelsCaption);
        wheels.WholeNumbers = true;
        RectTransform.Of(wheels.GameObject).AnchoredPosition = new Vector2(0, 20);
        wheels.OnValueChanged.AddListener(_ => manager.ChangeCarWheelsBySlider(wheels));
        wheelsWindow.SetActive(false);
        manager.CustomWheelsWindow = wheelsWindow;

        StoreUi.Action("Paint", menu.Transform, Localization.Get("Paint"), new Vector2(0.5f, 0f), new Vector2(260, 48), new Vector2(0, 90), StoreUi.Neutral, () =>
        {
            // Closes the other window first, then toggles its own, so a second press closes it
            // again. The picker is given the car's colour only when the press opened the window.
            wheelsWindow.SetActive(false);
            colorWindow.SetActive(!colorWindow.ActiveSelf);
            if (colorWindow.ActiveSelf)
                manager.ShowCarColour(picker);
        });
        StoreUi.Action("Wheels", menu.Transform, Localization.Get("Wheels"), new Vector2(0.5f, 0f), new Vector2(260, 48), new Vector2(0, 150), StoreUi.Neutral, () =>
        {
            colorWindow.SetActive(false);
            wheelsWindow.SetActive(!wheelsWindow.ActiveSelf);
        });
        SuspensionSlider(menu.Transform, Localization.Get("Front suspension travel"), 220, manager.SetFrontSuspensionsDistancesBySlider);
        SuspensionSlider(menu.Transform, Localization.Get("Rear suspension travel"), 310, manager.SetRearSuspensionsDistancesBySlider);
    }

    // "Wheels: Sport rims (2/6)".
    private static string WheelsCaption(float value)
    {
        var wheels = VehicleKit.ChangeableWheels;
        // Without Math.Max an empty table would give Clamp an upper bound of -1, below its lower
        // bound, and it would throw. With six wheels, value 1 gives index 1 and reads "2/6".
        int index = Math.Clamp((int)value, 0, Math.Max(0, wheels.Count - 1));
        if (wheels.Count == 0)
            return Localization.Get("Wheels");
        // The table has "Street rims", "Sport rims" and so on, one for each wheel model.
        string rims = wheels[index].Name + " rims";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("Wheels: {0} ({1}/{2})"),
            Localization.Get(rims), index + 1, wheels.Count);
    }

    private static void Caption(Slider slider, Text caption, Func<float, string> describe)
    {
        var component = slider.GameObject.AddComponent<SliderCaption>();
        component.slider = slider;
        component.caption = caption;
        component.describe = describe;
    }

    // The suspension travel in centimetres, under a caption that says which end it lifts.
    private static void SuspensionSlider(Transform menu, string label, float y, Action<Slider> onChange)
    {
        var caption = UiBuilder.Label(UiBuilder.Placed(label, menu, new Vector2(0.5f, 0f), new Vector2(260, 30), new Vector2(0, y)), label, 16, TextAnchor.MiddleLeft);
        var slider = UiBuilder.Slider(menu, label + "Slider", 0.05f, 0.4f, new Vector2(260, 20));
        // The slider holds metres and the caption shows whole centimetres: 0.05 to 0.4 reads as 5
        // to 40, and the starting 0.2 as 20.
        Caption(slider, caption, value => string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("{0}: {1} cm"), label, MathF.Round(value * 100f)));
        var rect = RectTransform.Of(slider.GameObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, y + 40);
        // Set without notifying and before the listener is added, so building the menu changes no
        // car's suspension.
        slider.SetValueWithoutNotify(0.2f);
        slider.OnValueChanged.AddListener(_ => onChange(slider));
    }

    /// <summary>A cars list entry: child 0 its button, child 1 the preview image with the lock mark and the selected mark.</summary>
    private static GameObject CarCell()
    {
        var cell = StoreUi.Row("CarCell", 130);
        // Cells come after the panel turned to Arabic: each mirrors itself.
        cell.AddComponent<RightToLeftLayout>().WholeTree = true;
        var button = UiBuilder.Stretched("Button", cell.Transform);
        UiBuilder.Fill(button, StoreUi.Neutral, cornerRadius: 10f);
        button.AddComponent<Button>();
        var image = UiBuilder.Stretched("Preview", cell.Transform);
        var picture = image.AddComponent<Image>();
        picture.PreserveAspect = true;
        // The picture is stretched over the whole cell, above the button; it and its marks ignore
        // the pointer so that presses reach the button.
        picture.RaycastTarget = false;
        // UpdateCarsList addresses the lock as child 0 and the selected mark as child 1, so this
        // order must stay. It shows the lock only on a car neither selected nor owned, so at most
        // one mark is visible.
        var locked = UiBuilder.Placed("Lock", image.Transform, new Vector2(1f, 1f), new Vector2(70, 26), new Vector2(-42, -18));
        UiBuilder.Fill(locked, new Color(0f, 0f, 0f, 0.7f), cornerRadius: 8f).RaycastTarget = false;
        UiBuilder.Label(UiBuilder.Stretched("Text", locked.Transform), Localization.Get("Locked"), 14).RaycastTarget = false;
        var selected = UiBuilder.Placed("Selected", image.Transform, new Vector2(0f, 1f), new Vector2(80, 26), new Vector2(46, -18));
        UiBuilder.Fill(selected, UiBuilder.AccentColor, cornerRadius: 8f).RaycastTarget = false;
        UiBuilder.Label(UiBuilder.Stretched("Text", selected.Transform), Localization.Get("Selected"), 14).RaycastTarget = false;
        return cell;
    }
}
