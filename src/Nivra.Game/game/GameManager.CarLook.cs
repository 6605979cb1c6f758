using Nivra.Content;
using Nivra.Engine;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra;

// Repainting the active car and publishing its look to the room.
public partial class GameManager
{
    /// <summary>Repaints the active car's body and publishes the five car keys; the all-zero colour does nothing.</summary>
    public void SetCarColor(Color CarColor2)
    {
        if (CarColor2 == new Color(0, 0, 0, 0))
            return;
        var stringColor = StringColor.ColorToString(CarColor2);
        if (VehicleKit.ActivePlayerVehicle is { } car)
            CarPaint.PaintBody(car.GameObject, CarColor2);
        UpdatePhotonPlayerCustomProp(stringColor);
    }

    /// <summary>Publishes the five car keys at once: this colour, the live fuel, and the selected car's record.</summary>
    public void UpdatePhotonPlayerCustomProp(string stringColor)
    {
        float fuel = VehicleKit.ActivePlayerVehicle?.fuelTank ?? 0f;
        var record = PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson;
        PublishLocalProperties(PlayerProperties.CarKeys(stringColor, fuel, record));
    }
}
