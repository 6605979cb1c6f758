/*
 * Checks which objects receive trigger enter, stay and exit calls, and when. TriggerLog components
 * on both sides record the calls as text, so the tests can check order, counts, names and tags.
 * RollThroughZone sets up a ball moving towards a trigger box, and the tests either let it pass
 * through or end the contact from code. The last test covers a trigger carried as a child of a
 * body.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The zone spans x = 4 to 6 and the ball's radius is 0.25, so they overlap while the ball's
    /// centre is between 3.75 and 6.25. At 5 m/s that is from about 0.75 s to 1.25 s after return.
    /// Gravity is off so that the ball stays level with the zone.
    /// </summary>
    private static (GameObject Zone, TriggerLog ZoneLog, Rigidbody Ball, TriggerLog BallLog) RollThroughZone(PhysicsScene scene)
    {
        var zone = PhysicsScene.Box("zone", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        zone.Tag = "Gas";
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = PhysicsScene.Ball("ball", new Vector3(0, 0, 0), radius: 0.25f);
        ball.GameObject.Tag = "Car";
        ball.UseGravity = false;
        var ballLog = ball.GameObject.AddComponent<TriggerLog>();
        scene.Host.Step();
        ball.Velocity = new Vector3(5, 0, 0);
        return (zone, zoneLog, ball, ballLog);
    }

    [Fact]
    public void BodyPassingThrough_GetsEnterStayExit_OnBothObjects_WithTags()
    {
        using var scene = new PhysicsScene();
        var (_, zoneLog, ball, ballLog) = RollThroughZone(scene);

        // Enough for about 11 m of travel, so the ball has left the zone and the exit call is in
        // the logs.
        scene.Host.RunFor(2.2f);

        Assert.True(ball.Transform.Position.X > 7f, "a trigger must not stop the body");
        Assert.Equal("enter ball Car", zoneLog.Events[0]);
        Assert.Equal("exit ball Car", zoneLog.Events[^1]);
        Assert.Equal("enter zone Gas", ballLog.Events[0]);
        Assert.Equal("exit zone Gas", ballLog.Events[^1]);
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("exit"));
        // Inside for about 2.5 m / 5 m/s = 0.5 s: a stay on every 0.01 s step but the first.
        Assert.InRange(zoneLog.Count("stay"), 40, 60);
        // Both sides of one contact must get the same number of stays, whatever the exact count.
        Assert.Equal(zoneLog.Count("stay"), ballLog.Count("stay"));
    }

    [Theory]
    [InlineData("destroy ball")]
    [InlineData("disable collider")]
    [InlineData("deactivate zone")]
    public void ContactEndedByCode_SendsExit(string how)
    {
        using var scene = new PhysicsScene();
        var (zone, zoneLog, ball, ballLog) = RollThroughZone(scene);
        // Runs on until the ball is well inside. Contact lasts about 50 steps, so stopping soon
        // after the fourth stay means the exit can only come from the code below.
        scene.Host.StepUntil(() => zoneLog.Count("stay") > 3, 200);

        switch (how)
        {
            case "destroy ball": GameObject.Destroy(ball.GameObject); break;
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            default: zone.SetActive(false); break;
        }
        scene.Host.Step();
        // The count is taken after the frame that ends the contact, so stays sent before the exit
        // are not held against the five frames that follow.
        int stays = zoneLog.Count("stay");
        scene.Host.Step(5);

        Assert.Equal(1, zoneLog.Count("exit ball"));
        if (how != "deactivate zone")
            Assert.Equal(stays, zoneLog.Count("stay"));
        // Only in this case do both objects remain active, so only here is the ball's own log
        // checked for its exit.
        if (how == "disable collider")
            Assert.Equal(1, ballLog.Count("exit zone"));
    }

    [Fact]
    public void TriggerOnChild_ReportsToChildAndBodyObject_NotItsOwnBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<TriggerLog>();
        var volume = PhysicsScene.Box("volume", Vector3.Zero, new Vector3(3, 2, 3), trigger: true);
        // The volume keeps its zero local position and so is centred on the car. It then spans y =
        // -0.5 to 1.5 and x = -1.5 to 1.5, which takes in the ground's top and the walker at x =
        // 1.
        volume.Transform.SetParent(car.Transform, worldPositionStays: false);
        var volumeLog = volume.AddComponent<TriggerLog>();
        var walker = PhysicsScene.Ball("walker", new Vector3(1f, 0.5f, 0), radius: 0.3f);
        walker.IsKinematic = true;
        walker.GameObject.Tag = "character";

        scene.Host.Step(3);

        Assert.Contains("enter walker character", volumeLog.Events);
        Assert.Contains("enter walker character", carLog.Events);
        // The car's own box lies inside the volume too, but both belong to the same rigidbody, so
        // that pair must not report.
        Assert.DoesNotContain(volumeLog.Events, e => e.StartsWith("enter car ", StringComparison.Ordinal));
        // A trigger carried by a body also meets static colliders, such as the ground it overlaps.
        Assert.Contains("enter ground Untagged", volumeLog.Events);
    }
}
