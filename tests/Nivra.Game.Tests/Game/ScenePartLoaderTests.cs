/*
 * Tests how a part of the world is loaded and unloaded, either by the distance of a walker or by
 * what stands in a trigger volume. The nested World registers a scene whose builder counts its
 * runs, so a test can tell a part that stayed loaded from one that was built twice. Bodies are
 * moved by setting their position and stepping the host, since loading and physics only advance
 * with frames.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Physics;

namespace Nivra.Game.Tests.Game;

public sealed class ScenePartLoaderTests
{
    /// <summary>
    /// The registered scene and the loader's game object share this name, which ties a loader to
    /// its part.
    /// </summary>
    private const string Part = "Harbour";

    private sealed class World : IDisposable
    {
        public World()
        {
            Host = new HeadlessHost(frameTime: 0.02f);
            // A frame of 0.02 s holds about two physics steps of 0.01 s, so trigger contacts keep
            // up with the frames.
            Host.Runtime.Clock.FixedDeltaTime = 0.01f;
            Host.Runtime.AddSystem(new PhysicsSystem());
            Host.Runtime.Scenes.Register(Part, _ => { Builds++; new GameObject("Crane"); });
        }

        public HeadlessHost Host { get; }

        public int Builds { get; private set; }

        public bool PartLoaded => Host.Runtime.Scenes.IsLoaded(Part);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    public void DistanceLoader_LoadsStrictlyInsideItsRange(float distance, bool loaded)
    {
        using var world = new World();
        var loader = new GameObject(Part).AddComponent<ScenePartLoader>();
        loader.loadRange = 100f;
        var walker = new GameObject("walker").Transform;
        loader.player = walker;

        walker.Position = new Vector3(distance, 0, 0);
        world.Host.Step(3);

        Assert.Equal(loaded, world.PartLoaded);
        Assert.Equal(loaded, loader.isLoaded);
    }

    [Fact]
    public void DistanceLoader_WalkingInAndOut_LoadsOnceAndUnloadsOnce()
    {
        using var world = new World();
        var loader = new GameObject(Part).AddComponent<ScenePartLoader>();
        loader.loadRange = 100f;
        var walker = new GameObject("walker").Transform;
        loader.player = walker;
        walker.Position = new Vector3(50, 0, 0);
        world.Host.Step(5);
        walker.Position = new Vector3(150, 0, 0);
        world.Host.Step(5);

        Assert.Equal(1, world.Builds);
        Assert.False(world.PartLoaded);
    }

    [Fact]
    public void Loader_PartAlreadyLoadedBeforeItStarted_DoesNotLoadItAgain()
    {
        using var world = new World();
        // Additive loading keeps the current scene and brings the build count to 1 before the
        // loader exists. The loader must notice this and leave the count alone.
        world.Host.Runtime.Scenes.LoadScene(Part, Engine.Scenes.LoadSceneMode.Additive);
        world.Host.Step();
        var loader = new GameObject(Part).AddComponent<ScenePartLoader>();
        loader.player = new GameObject("walker").Transform;

        world.Host.Step(3);

        Assert.True(loader.isLoaded);
        Assert.Equal(1, world.Builds);
    }

    [Fact]
    public void TriggerLoader_StaysLoadedUntilTheLastOneLeaves_CountingACarOfManyCollidersOnce()
    {
        using var world = new World();
        var loader = Volume(world);
        var character = Body("character", "character", new Vector3(-20, 0, 0));
        var car = Body("car", "Car", new Vector3(20, 0, 0));
        // A second collider with the same tag inside the car makes two colliders enter and leave
        // the volume, though only one car does.
        var wheel = new GameObject("cabin") { Tag = "Car" };
        wheel.Transform.SetParent(car.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.4f;
        // The dog stands in the volume from the start, and its tag must not load the part.
        Body("dog", "Untagged", Vector3.Zero);
        world.Host.Step(3);
        Assert.False(world.PartLoaded);

        Place(world, character, Vector3.Zero);
        Place(world, car, Vector3.Zero);
        Assert.True(world.PartLoaded);

        // The car leaves first. If its two colliders were counted separately on the way out, the
        // character's stay would be cancelled and the part unloaded too early.
        Place(world, car, new Vector3(20, 0, 0));
        Assert.True(world.PartLoaded);
        Assert.True(loader.shouldLoad);

        Place(world, character, new Vector3(-20, 0, 0));
        Assert.False(world.PartLoaded);
        Assert.Equal(1, world.Builds);
    }

    [Fact]
    public void TriggerLoader_CarDestroyedInside_CountsAsLeaving()
    {
        using var world = new World();
        Volume(world);
        var car = Body("car", "Car", Vector3.Zero);
        world.Host.Step(3);
        Assert.True(world.PartLoaded);

        // The car vanishes without moving out. A loader that still counted it would keep the part
        // loaded for good.
        GameObject.Destroy(car);
        world.Host.Step(3);

        Assert.False(world.PartLoaded);
    }

    /// <summary>
    /// The box is centred on the origin and reaches 3 m each way along x and z, so bodies parked at
    /// 20 or -20 are well outside.
    /// </summary>
    private static ScenePartLoader Volume(World world)
    {
        var volume = new GameObject(Part);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 4, 6);
        box.IsTrigger = true;
        var loader = volume.AddComponent<ScenePartLoader>();
        loader.checkMethod = CheckMethod.Trigger;
        return loader;
    }

    private static GameObject Body(string name, string tag, Vector3 position)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic bodies are not moved by gravity or contacts, so each stays where the test puts
        // it.
        body.IsKinematic = true;
        return go;
    }

    /// <summary>
    /// Setting the position alone tells the loader nothing. The three frames let physics report the
    /// contact and the part load or unload before the caller checks.
    /// </summary>
    private static void Place(World world, GameObject body, Vector3 position)
    {
        body.Transform.Position = position;
        world.Host.Step(3);
    }
}
