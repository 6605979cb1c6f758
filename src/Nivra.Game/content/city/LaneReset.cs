using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>While the city stands, a reset car is put on its nearest lane (R or the "Reset car" button).</summary>
public sealed class LaneReset : Component
{
    protected override void Awake()
    {
        base.Awake();
        VehicleKit.ResetPlaces = CityLanes.Near;
    }

    protected override void OnDestroy()
    {
        if (VehicleKit.ResetPlaces == (ResetPlaceFinder)CityLanes.Near)
            VehicleKit.ResetPlaces = null;
        base.OnDestroy();
    }
}
