/*
 * Drives a car through a trigger box beside no other obstacle and checks that enter, stay and exit
 * callbacks reach a component on the box. StationLog records the cars, and the test reads its
 * lists once the car is well past.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Vehicles.Tests;

public sealed class CarTriggerTests
{
    [Fact]
    public void CarThroughStationVolume_EntersAndExits_WithItsCarTaggedRootCollider()
    {
        using var track = new Track();
        var station = new GameObject("station");
        station.Transform.Position = new Vector3(0, 1, -30);
        // Centred on z = -30 and 6 m long, the box spans -27 to -33; driving on to -45 leaves it
        // fully behind, so the exit has happened.
        station.AddComponent<BoxCollider>().Size = new Vector3(8, 3, 6);
        station.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = station.AddComponent<StationLog>();
        track.Keys.Press(Key.W);

        track.Host.StepUntil(() => track.Car.Transform.Position.Z < -45f, 1500);

        Assert.Contains(track.Car, log.CarsEntered);
        Assert.Contains(track.Car, log.CarsLeft);
        Assert.True(log.Stays > 10);
    }

    private sealed class StationLog : Component
    {
        public List<CarController> CarsEntered { get; } = new();

        public List<CarController> CarsLeft { get; } = new();

        public int Stays { get; private set; }

        protected override void OnTriggerEnter(Collider other)
        {
            // Tag and controller are both looked up from the collider itself, so a car's child
            // colliders count only if they carry both.
            if (other.CompareTag("Car") && other.GetComponent<CarController>() is { } car)
                CarsEntered.Add(car);
        }

        protected override void OnTriggerStay(Collider other) => Stays++;

        protected override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag("Car") && other.GetComponent<CarController>() is { } car)
                CarsLeft.Add(car);
        }
    }
}
