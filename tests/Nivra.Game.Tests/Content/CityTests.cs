using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Physics;

namespace Nivra.Game.Tests.Content;

public sealed class CityTests
{
    [Fact]
    public void City_SpawnsOnRoad_EntrancesAreTriggers_AndRoadsAreTaggedWhereCarsDrive()
    {
        using var host = new HeadlessHost(0.02f);
        host.Runtime.AddSystem(new PhysicsSystem());
        var city = CityBuilder.Build(host.Runtime.Scenes.ActiveScene);
        host.Step();

        foreach (var spawn in new[] { city.Spwon, city.GarageSpwon, city.ClotheStoreSpwon })
            Assert.Equal("Road", TagBelow(spawn.Transform.Position));
        Assert.Equal(new[] { "Spwon", "GarageSpwon", "ClotheStoreSpwon" }, new[] { city.Spwon.Name, city.GarageSpwon.Name, city.ClotheStoreSpwon.Name });
        // The ring road, a crossing of two streets, and a gas station's forecourt are road; a park is not.
        Assert.Equal("Road", TagBelow(new Vector3(0, 5, CityLayout.RingHalf)));
        Assert.Equal("Road", TagBelow(new Vector3(CityLayout.Line(3), 5, CityLayout.Line(5))));
        Assert.Equal("Road", TagBelow(city.GasStations[0].Transform.Position));
        // The avenues are at least 20 m wide, and where two cross, the corner between them is rounded off to road.
        foreach (float across in new[] { -10.5f, 10.5f })
        {
            Assert.Equal("Road", TagBelow(new Vector3(CityLayout.Line(4) + across, 5, CityLayout.BlockCentre(0, 1).Y)));
            Assert.Equal("Road", TagBelow(new Vector3(CityLayout.BlockCentre(5, 0).X, 5, CityLayout.Line(8) + across)));
        }
        var corner = CityLayout.BlockArea(2, 2).Min;
        Assert.Equal("Road", TagBelow(new Vector3(corner.X + 1.5f, 5, corner.Y + 1.5f)));
        Assert.NotEqual("Road", TagBelow(new Vector3(corner.X + 5f, 5, corner.Y + 5f)));
        // Every gas station's pumps are a short drive off an avenue.
        foreach (var station in city.GasStations)
        {
            var at = station.Transform.Position;
            float nearest = Enumerable.Range(0, CityLayout.Blocks + 1).Where(CityLayout.IsAvenue)
                .Min(k => MathF.Min(MathF.Abs(at.X - CityLayout.Line(k)), MathF.Abs(at.Z - CityLayout.Line(k))));
            Assert.True(nearest < 40f, $"{station.Name} is {nearest:0} m from an avenue");
        }
        var park = CityLayout.BlockCentre(2, 2);
        Assert.NotEqual("Road", TagBelow(new Vector3(park.X + 20, 5, park.Y + 20)));

        Assert.Equal(2, city.GasStations.Count);
        foreach (var trigger in city.GasStations.Append(city.GarageEntrance).Append(city.ClothesShopEntrance))
            Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger, trigger.Name);
        // The garage's door is near its spawn point, but a character spawned there stands outside its volume.
        Assert.InRange(Vector3.Distance(city.GarageEntrance.Transform.Position, city.GarageSpwon.Transform.Position), 5f, 40f);
        Assert.DoesNotContain(Physics.OverlapSphere(city.GarageSpwon.Transform.Position, 2.5f), c => c.GameObject == city.GarageEntrance);

        // One part of the city comes and goes by distance, one by what stands in its volume.
        Assert.Equal(CheckMethod.Distance, GameObject.Find(CityScenery.Fairground)!.GetComponent<ScenePartLoader>()!.checkMethod);
        Assert.Equal(CheckMethod.Trigger, GameObject.Find(CityScenery.SquareDressing)!.GetComponent<ScenePartLoader>()!.checkMethod);

        // Nothing draws this world, so the city's merged tiles are never built.
        Assert.DoesNotContain(city.Root.GetComponentsInChildren<Nivra.Engine.Rendering.MeshRenderer>(), r => r.Name.StartsWith("City tile", StringComparison.Ordinal));

        var area = city.MapArea.Area.Transform;
        Assert.True(area.LocalScale.X >= 1000f && area.LocalScale.Z >= 1000f);
        Assert.Equal(CityMapArea.PictureSize, city.MapArea.Picture.Width);
    }

    [Fact]
    public void Reset_OfACarStuckInABuildingsCorner_PutsItOnTheNearestLane_FacingAlongTheStreet()
    {
        using var host = DrivableCity();
        // Nose first into the corner of a block's buildings, past the pavement.
        var corner = CityLayout.BlockArea(1, 1).Min;
        var car = Nivra.Vehicles.CarBuilder.Build("car", Color.White, new Vector3(corner.X + 7f, 1f, corner.Y + 7f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        host.RunFor(0.5f);

        Assert.True(car.ResetOnWheels());
        host.RunFor(1.5f);

        Assert.All(car.Wheels, w => Assert.Equal("Road", w.GetGroundHit(out var hit) ? hit.Collider.GameObject.Tag : null));
        var forward = car.Transform.Forward;
        Assert.True(MathF.Max(MathF.Abs(forward.X), MathF.Abs(forward.Z)) > 0.99f, $"along a street: {forward}");
        var at = car.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), corner) < 40f, $"near where it was stuck: {at}");
        car.Pedals.Throttle = 1f;
        host.RunFor(2f);
        Assert.True(car.Speed > 20f, $"and it drives away: {car.Speed:0} km/h");
    }

    [Fact]
    public void ACarDrivenToTheEdgeOfTheFields_StopsAtTheWall_InsteadOfFallingOffTheWorld()
    {
        using var host = DrivableCity();
        // Facing north, 80 m short of the northern edge, foot down.
        var car = Nivra.Vehicles.CarBuilder.Build("car", Color.White, new Vector3(0f, 1f, -(CityLayout.GroundHalf - 80f)), Quaternion.Identity);
        host.RunFor(0.3f);
        car.Pedals.Throttle = 1f;
        host.RunFor(10f);

        var at = car.Transform.Position;
        Assert.True(at.Z < -(CityLayout.GroundHalf - 10f), $"it got to the edge: {at}");
        Assert.True(at.Z > -CityLayout.GroundHalf && at.Y > -1f, $"and stays on the ground: {at}");
    }

    private static string? TagBelow(Vector3 point) =>
        Physics.Raycast(new Vector3(point.X, point.Y + 5f, point.Z), -Vector3.UnitY, out var hit, 20f) ? hit.Collider.GameObject.Tag : null;

    /// <summary>The real city with physics at the game's step and input, for a car to drive in.</summary>
    private static HeadlessHost DrivableCity()
    {
        var host = new HeadlessHost(0.02f);
        host.Runtime.Clock.FixedDeltaTime = 0.01f;
        host.Runtime.AddSystem(new Nivra.Engine.Input.InputSystem(new Nivra.Engine.Input.ScriptedInput()));
        host.Runtime.AddSystem(new PhysicsSystem());
        CityBuilder.Build(host.Runtime.Scenes.ActiveScene);
        return host;
    }
}
