using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra;

// Repainting the active car and publishing its look to the room.
public partial class GameManager
{
    /// <summary>The one model whose body parts after the first carry their paint on the second material.</summary>
    public const string TwoMaterialCar = "Toyota Hilux 2016 two cabin";

    /// <summary>Repaints the active car's body and publishes the five car keys; the all-zero colour does nothing.</summary>
    public void SetCarColor(Color CarColor2)
    {
        if (CarColor2 == new Color(0, 0, 0, 0))
            return;
        var stringColor = StringColor.ColorToString(CarColor2);
        if (VehicleKit.ActivePlayerVehicle is { } car)
            PaintBody(car.GameObject, CarColor2);
        UpdatePhotonPlayerCustomProp(stringColor);
    }

    /// <summary>Publishes the five car keys at once: this colour, the live fuel, and the selected car's record.</summary>
    public void UpdatePhotonPlayerCustomProp(string stringColor)
    {
        float fuel = VehicleKit.ActivePlayerVehicle?.fuelTank ?? 0f;
        var record = PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson;
        PublishLocalProperties(PlayerProperties.CarKeys(stringColor, fuel, record));
    }

    /// <summary>
    /// Paints the body parts (the children of the car's first child's first child) with
    /// <paramref name="color"/> on their paint material.
    /// </summary>
    public static void PaintBody(GameObject car, Color color)
    {
        if (car.Transform.ChildCount == 0 || car.Transform.GetChild(0).ChildCount == 0)
            return;
        var body = car.Transform.GetChild(0).GetChild(0);
        bool twoMaterials = car.Name.Contains(TwoMaterialCar, StringComparison.Ordinal);
        for (int i = 0; i < body.ChildCount; i++)
        {
            var renderer = body.GetChild(i).GameObject.GetComponent<MeshRenderer>();
            if (renderer is null)
                continue;
            int slot = twoMaterials && i > 0 ? 1 : 0;
            var materials = renderer.Materials;
            if (slot < materials.Length)
                materials[slot].SetColor(Material.BaseColorProperty, color);
        }
    }
}
