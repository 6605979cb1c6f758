using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>Speed (the number; its unit is a label beside it) and fuel of the car the player drives, shown while the driving controls are up.</summary>
public class DrivingGauges : Component
{
    public Text? speedText;

    /// <summary>Filled to the share of a full tank.</summary>
    public Image? fuelBar;

    private int _shownSpeed = -1;

    protected override void Update()
    {
        var car = VehicleKit.ActivePlayerVehicle;
        if (car is null)
            return;
        int speed = (int)MathF.Round(MathF.Abs(car.Speed));
        if (speed != _shownSpeed && speedText is not null)
        {
            _shownSpeed = speed;
            speedText.Content = speed.ToString(CultureInfo.InvariantCulture);
        }
        if (fuelBar is not null)
            fuelBar.FillAmount = car.fuelTank / Store.Purchases.FullTank;
    }
}
