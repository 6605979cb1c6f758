using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

/// <summary>
/// A headless world (0.02 s frames, 0.01 s physics steps) with scripted keys and a long flat road
/// tagged "Road" running along -Z, wide enough to slide on, and one car on it facing down the road.
/// </summary>
public sealed class Track : IDisposable
{
    public Track(bool withCar = true)
    {
        Host = new HeadlessHost(frameTime: 0.02f);
        Host.Runtime.Clock.FixedDeltaTime = 0.01f;
        Keys = new ScriptedInput();
        Host.Runtime.AddSystem(new InputSystem(Keys));
        Physics = Host.Runtime.AddSystem(new PhysicsSystem());
        VehicleKit.ClearAllVehicles();
        VehicleKit.ActivePlayerVehicle = null;

        Road = new GameObject("Road") { Tag = "Road" };
        Road.Transform.Position = new Vector3(0, -0.5f, -900f);
        Road.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 2000f);
        if (withCar)
        {
            Car = CarBuilder.Build("car", Color.White, new Vector3(0, 0.3f, 0));
            // Let it settle on its springs.
            Host.RunFor(1f);
        }
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Keys { get; }

    public PhysicsSystem Physics { get; }

    public GameObject Road { get; }

    public CarController Car { get; } = null!;

    /// <summary>Height of the car's origin above the road surface.</summary>
    public float RideHeight => Car.Transform.Position.Y;

    /// <summary>Runs one physics step at a time (two per frame) and calls back after each frame.</summary>
    public void Drive(float seconds, Action? afterFrame = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            afterFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        VehicleKit.ClearAllVehicles();
        VehicleKit.ActivePlayerVehicle = null;
        VehicleKit.ChangeableWheels.Clear();
    }
}
