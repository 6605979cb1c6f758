using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// While the city stands, a reset car is put on its nearest lane (R or the "Reset car" button), and
/// a driver whose car moves too fast for it is told why nothing happened.
/// </summary>
public sealed class LaneReset : Component
{
    protected override void Awake()
    {
        base.Awake();
        VehicleKit.ResetPlaces = CityLanes.Near;
        VehicleKit.ResetRefused = SayTooFast;
    }

    private static void SayTooFast(CarController car) =>
        PopupNotificationManager.Instance?.Show(Localization.Get("Slow down to reset the car"));

    protected override void OnDestroy()
    {
        if (VehicleKit.ResetPlaces == (ResetPlaceFinder)CityLanes.Near)
            VehicleKit.ResetPlaces = null;
        if (VehicleKit.ResetRefused == (Action<CarController>)SayTooFast)
            VehicleKit.ResetRefused = null;
        base.OnDestroy();
    }
}
