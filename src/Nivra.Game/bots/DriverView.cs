using System.Numerics;
using Nivra.Vehicles;

namespace Nivra.Bots;

/// <summary>
/// What a driver sees of his own car, on the ground plane (X east, Z south): where it is, where its
/// nose points, how it moves (metres per second), its speed in km/h and how far the front wheels
/// are turned (-1 full left to 1 full right).
/// </summary>
public readonly record struct DriverView(Vector2 Position, Vector2 Forward, Vector2 Velocity, float SpeedKmh, float Steer)
{
    public static DriverView Of(CarController car)
    {
        var t = car.Transform;
        var velocity = car.Rigidbody?.Velocity ?? Vector3.Zero;
        return new DriverView(
            new Vector2(t.Position.X, t.Position.Z),
            Vector2.Normalize(new Vector2(t.Forward.X, t.Forward.Z)),
            new Vector2(velocity.X, velocity.Z),
            car.Speed,
            car.SteerShare);
    }
}
