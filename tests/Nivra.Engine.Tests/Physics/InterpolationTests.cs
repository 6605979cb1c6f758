/*
 * Checks how a moving body's pose reaches its transform, and how a kinematic body driven by
 * MovePosition pushes a dynamic one. Both tests build a PhysicsScene, advance its host and read
 * positions back from the transforms. Slide makes its moves in FixedUpdate, so the push follows
 * the physics steps and not the frames.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

public sealed class InterpolationTests
{
    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void MovingBody_BetweenSteps_ShowsBlendedPoseOnlyWhenInterpolating(RigidbodyInterpolation mode)
    {
        using var scene = new PhysicsScene();
        // 15 ms frames over 10 ms steps: frames fall between steps.
        scene.Host.FrameTime = 0.015f;
        var body = PhysicsScene.Ball("ball", Vector3.Zero);
        body.UseGravity = false;
        body.Interpolation = mode;
        scene.Host.Step();
        body.Velocity = new Vector3(10, 0, 0);
        var seen = new List<float>();
        // Twenty samples span 19 frame gaps, so the expected travel is 19 * 0.015 s * 10 m/s =
        // 2.85 m.
        for (int i = 0; i < 20; i++)
        {
            scene.Host.Step();
            seen.Add(body.Transform.Position.X);
        }

        // One step covers 10 m/s * 0.01 s = 0.1 m, so a step pose divides to a whole number and a
        // half-way blend to something like 1.5.
        var steps = seen.Select(x => MathF.Round(x / 0.1f, 2)).ToArray();
        bool onStepGrid = steps.All(s => MathF.Abs(s - MathF.Round(s)) < 0.02f);
        if (mode == RigidbodyInterpolation.None)
            Assert.True(onStepGrid, "without interpolation the transform sits on step poses");
        else
            Assert.False(onStepGrid, "with interpolation some frames show a blend");
        // Either way the body keeps its speed: about 10 m/s over the 0.3 s shown.
        Assert.InRange(seen[^1] - seen[0], 2.7f, 3.0f);
    }

    [Fact]
    public void KinematicMovePosition_PushesADynamicBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = PhysicsScene.Box("pusher", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        // The facing sides start 0.2 m apart, at 0.5 and 0.7. After 2 s at 1 m/s the pusher's side
        // is near 2.5, which puts a pushed crate's centre near 3.
        var crate = PhysicsScene.Box("crate", new Vector3(1.2f, 0.5f, 0), Vector3.One).AddComponent<Rigidbody>();
        crate.Mass = 5f;
        var driver = pusher.GameObject.AddComponent<Slide>();
        scene.Host.RunFor(2f);

        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position.X:F2}");
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f);
    }

    private sealed class Slide : Component
    {
        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.Position + new Vector3(1f * Time.FixedDeltaTime, 0, 0));
        }
    }
}
