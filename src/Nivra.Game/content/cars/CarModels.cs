using System.Numerics;
using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>The car models by car id, as the catalog names them.</summary>
public static class CarModels
{
    public const string StarterCar = "Chevrolet_Cruze_15";

    public static void UseChangeableWheels()
    {
        VehicleKit.ChangeableWheels.Clear();
        VehicleKit.ChangeableWheels.AddRange(CarBuilder.StandardWheels());
    }

    public static CarController Build(string carId, Vector3 position, Quaternion rotation) =>
        CarBuilder.Build(carId, new Color(0.75f, 0.1f, 0.1f), position, rotation);
}
