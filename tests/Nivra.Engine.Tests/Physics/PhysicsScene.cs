/*
 * Gives the physics tests a HeadlessHost with a PhysicsSystem already added, plus factories for
 * boxes, balls and ground. The scene owns the host and disposes it, so tests hold the scene in a
 * using declaration. Box and Ball are static and take no scene, so a test creates its PhysicsScene
 * before calling them.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

/// <summary>A headless world with physics: 0.02 s frames, 0.01 s steps, and helpers to place things.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(frameTime: 0.02f);
        // Half the frame time, so one host frame normally runs two physics steps.
        Host.Runtime.Clock.FixedDeltaTime = 0.01f;
        System = Host.Runtime.AddSystem(new PhysicsSystem());
    }

    public HeadlessHost Host { get; }

    public PhysicsSystem System { get; }

    public GameObject Ground(float y = 0f, string tag = "Untagged")
    {
        // The slab is 1 m thick and centred half a metre below y, which puts its top face exactly
        // at y.
        var ground = Box("ground", new Vector3(0, y - 0.5f, 0), new Vector3(100, 1, 100));
        ground.Tag = tag;
        return ground;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public void Dispose() => Host.Dispose();
}
