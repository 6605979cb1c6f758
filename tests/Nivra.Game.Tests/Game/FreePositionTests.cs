using System.Numerics;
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

    private static void Block(string tag, Vector3 position)
    {
        var car = new GameObject(tag) { Tag = tag };
        car.Transform.Position = position;
        var body = new GameObject("Body");
        body.Transform.SetParent(car.Transform, worldPositionStays: false);
        body.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
    }
}
