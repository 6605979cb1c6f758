using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Content;

public sealed class StreetPropsTests
{
    [Fact]
    public void LampPost_HitAt50Kmh_FallsOver_TheCarDrivesOn_AndTheLampStandsAgainLater()
    {
        using var street = new Street(new StreetPropPlacement(StreetPropKind.Lamp, new Vector3(0.4f, 0f, -30f), 90f));
        var lamp = street.Props.Nearest(Vector3.Zero, StreetPropKind.Lamp)!;
        var home = lamp.Transform.Position;
        street.Launch(50f);

        street.Host.RunFor(3f);
        Assert.True(lamp.Transform.Up.Y < 0.5f, $"the lamp still stands: up {lamp.Transform.Up}");
        Assert.True(street.Car.Speed > 30f, $"the car was stopped: {street.Car.Speed:0} km/h");
        Assert.Equal(1, street.Props.LooseCount);

        street.Host.RunFor(StreetProps.ReturnAfter);
        Assert.Equal(0, street.Props.LooseCount);
        Assert.Equal(home, lamp.Transform.Position);
        Assert.True(lamp.Transform.Up.Y > 0.999f);
        Assert.Null(lamp.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(100f)]
    public void ParkedCar_HitFromBehind_IsPushedAside_NeverSunkInto_AndTheCarIsNotWedged(float kmh)
    {
        using var street = new Street(new StreetPropPlacement(StreetPropKind.ParkedCar, new Vector3(1.2f, 0f, -25f), 0f));
        var parked = street.Props.Nearest(Vector3.Zero, StreetPropKind.ParkedCar)!;
        var home = parked.Transform.Position;
        street.Launch(kmh);

        // Both cars are about 4.2 m long: their centres stay that far apart while they are side by side.
        float closest = float.MaxValue;
        for (int frame = 0; frame < 150; frame++)
        {
            street.Host.Step();
            var gap = parked.Transform.Position - street.Car.Transform.Position;
            if (MathF.Abs(gap.X) < 1.5f)
                closest = MathF.Min(closest, MathF.Abs(gap.Z));
        }
        Assert.True(closest > 3.8f, $"the car sank into the parked car: centres {closest:0.00} m apart");
        Assert.True(Vector3.Distance(parked.Transform.Position, home) > 1f, $"the parked car did not move: {parked.Transform.Position}");
        Assert.True(street.Car.Transform.Position.Z < -25f, $"the car is held at the parked car: {street.Car.Transform.Position}");
        Assert.True(street.Car.Transform.Up.Y > 0.9f);
    }

    [Fact]
    public void ARemoteCar_MovedByItsStream_KnocksABinOver_AndARespawnFarAwayKnocksNothing()
    {
        using var street = new Street(
            new StreetPropPlacement(StreetPropKind.Bin, new Vector3(0f, 0f, -12f), 0f),
            new StreetPropPlacement(StreetPropKind.Bench, new Vector3(0f, 0f, -300f), 0f));
        street.Car.Rigidbody!.IsKinematic = true;
        var bin = street.Props.Nearest(Vector3.Zero, StreetPropKind.Bin)!;
        var bench = street.Props.Nearest(new Vector3(0f, 0f, -300f), StreetPropKind.Bench)!;

        // Streamed along -Z at 18 km/h, a little every frame, as the network bridge moves it.
        for (int i = 0; i < 150; i++)
        {
            street.Car.Rigidbody.MovePosition(street.Car.Transform.Position - Vector3.UnitZ * 0.1f);
            street.Host.Step();
        }
        Assert.True(bin.Transform.Up.Y < 0.5f, $"the bin still stands: up {bin.Transform.Up}");

        // Put down beside the bench (its bounds touching the car's): still, so nothing falls.
        street.Car.Transform.Position = new Vector3(0f, 0.3f, -298.5f);
        street.Host.Step(2);
        Assert.Null(bench.GetComponent<Rigidbody>());
    }

    /// <summary>A flat road along −Z with a car at the origin facing down it, and the props given.</summary>
    private sealed class Street : IDisposable
    {
        public Street(params StreetPropPlacement[] props)
        {
            Host = new HeadlessHost(frameTime: 0.02f);
            Host.Runtime.Clock.FixedDeltaTime = 0.01f;
            Host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
            Host.Runtime.AddSystem(new PhysicsSystem());
            var road = new GameObject("Road") { Tag = CityRoads.RoadTag };
            road.Transform.Position = new Vector3(0, -0.5f, -400f);
            road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 1000f);
            Props = StreetProps.Build(new GameObject("City").Transform, props);
            Car = CarBuilder.Build("car", Color.White, new Vector3(0, 0.3f, 0));
            Host.RunFor(1f);
            // The game manager clears the kit's list when it switches cameras: the props must still see the car.
            VehicleKit.ClearAllVehicles();
        }

        public HeadlessHost Host { get; }

        public StreetProps Props { get; }

        public CarController Car { get; }

        /// <summary>Sets the car going down the road at <paramref name="kmh"/>, with enough throttle to hold it.</summary>
        public void Launch(float kmh)
        {
            Car.Rigidbody!.Velocity = Car.Transform.Forward * (kmh / 3.6f);
            Car.Pedals.Throttle = 0.25f;
        }

        public void Dispose() => Host.Dispose();
    }
}
