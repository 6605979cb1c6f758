using System.Numerics;
using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>
/// Drives the active car round and round the ring road for coins, as a good keyboard player
/// would (see <see cref="DriftingDriver"/>), putting its keys on the car's pedals every frame.
/// </summary>
public sealed class LapDriver : Component
{
    private DriftingDriver? _driver;

    /// <summary>Laps of the ring completed since <see cref="Begin"/>.</summary>
    public int Laps => _driver?.Route.Laps ?? 0;

    /// <summary>Plans the way from <paramref name="from"/> out to the ring, and laps of it.</summary>
    public void Begin(Vector3 from) => _driver = new DriftingDriver(LapRoute.From(new Vector2(from.X, from.Z)));

    protected override void Update()
    {
        if (_driver is null || VehicleKit.ActivePlayerVehicle is not { } car)
            return;
        _driver.Decide(DriverView.Of(car), Time.DeltaTime).ApplyTo(car.Pedals);
    }
}
