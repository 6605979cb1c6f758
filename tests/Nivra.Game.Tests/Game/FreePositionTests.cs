using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Physics;

namespace Nivra.Game.Tests.Game;

public sealed class FreePositionTests
{
    [Theory]
    [InlineData("Car", 20f)]
    [InlineData("Road", 0f)]
    public void Search_StepsPastTouchingCarsAlongX_AtTheMainSpawnHeight(string tag, float expectedX)
    {
        using var host = new HeadlessHost(0.02f);
        host.Runtime.AddSystem(new PhysicsSystem());
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.Spwon = new GameObject("Spwon");
        manager.Spwon.Transform.Position = new Vector3(100, 3, 50);
        var garage = new GameObject("GarageSpwon");
        garage.Transform.Position = new Vector3(-40, 9, 50);
        Block(tag, new Vector3(101, 3, 50));
        Block(tag, new Vector3(112, 3, 52));
        Block(tag, new Vector3(-37, 3, 50));
        Block("Car", new Vector3(-40, 9, 50));
        host.Step();

        Assert.Equal(new Vector3(100 + expectedX, 3, 50), manager.testNewPostion(100, 50, 600, 550));
        // From the garage the probe still runs at the main spawn's height: the car at 9 m is not touched.
        Assert.Equal(new Vector3(tag == "Car" ? -30 : -40, 3, 50), manager.testNewPostion(-40, 50, 160, 250));
    }

    // The kerbside cars of the built city are props, not cars, yet a car put down on one sticks in it.
    [Fact]
    public void Search_InTheBuiltCity_LeavesEverySpawnPointsCarClearOfParkedCars()
    {
        using var host = new HeadlessHost(0.02f);
        host.Runtime.AddSystem(new PhysicsSystem());
        var city = CityBuilder.Build(host.Runtime.Scenes.ActiveScene);
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.Spwon = city.Spwon;
        host.Step();

        foreach (var point in new[] { city.Spwon, city.GarageSpwon, city.ClotheStoreSpwon })
        {
            var spawn = point.Transform.Position;
            var car = manager.testNewPostion(spawn.X, spawn.Z, spawn.X + 200, spawn.Z + 200);
            // The body of a car standing there, its length along z, above the kerbs.
            var touched = new[] { -1.5f, 0f, 1.5f }
                .SelectMany(dz => Physics.OverlapSphere(new Vector3(car.X, CityLayout.RoadTop + 1f, car.Z + dz), 0.9f, Physics.AllLayers, QueryTriggers.Ignore))
                .Where(c => !c.GameObject.CompareTag("Road"))
                .Select(c => c.GameObject.Name)
                .ToList();
            Assert.True(!touched.Any(), $"{point.Name}: {string.Join(", ", touched)}");
        }
    }

    private static void Block(string tag, Vector3 position)
    {
        var car = new GameObject(tag) { Tag = tag };
        car.Transform.Position = position;
        var body = new GameObject("Body");
        body.Transform.SetParent(car.Transform, worldPositionStays: false);
        body.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
    }
}
