/*
 * Checks how rigidbodies fall, rest, obey constraints and layers, and take ownership of colliders.
 * The tests build objects with PhysicsScene, run the host for a set time, then compare transforms
 * with ranges worked out from gravity and collider sizes. Some also cast rays, to prove that the
 * collider in the physics world moved along with the transform. ConstantForce applies its push
 * from FixedUpdate, in time with the steps.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

using Physics = Nivra.Engine.Physics.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void DynamicBox_FallsOntoGround_AndRests()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        var body = box.AddComponent<Rigidbody>();
        body.Mass = 20f;

        scene.Host.RunFor(3f);

        // A 1 m cube at rest has its centre 0.5 m above the ground; the range leaves room for
        // slight sinking and contact slack.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void FreezePositionY_KeepsHeight_WhileOtherAxesMove()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.Ball("floating", new Vector3(0, 5, 0));
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        scene.Host.Step();
        body.Velocity = new Vector3(2, 0, 0);

        scene.Host.RunFor(1f);

        Assert.Equal(5f, body.Transform.Position.Y, 3);
        Assert.InRange(body.Transform.Position.X, 1.8f, 2.2f);

        // Lifting the constraint must let gravity act again: half a second of free fall is about
        // 1.2 m, which takes the ball from 5 to roughly 3.8.
        body.Constraints = RigidbodyConstraints.None;
        scene.Host.RunFor(0.5f);
        Assert.True(body.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void Kinematic_IgnoresGravity_AndFollowsItsTransform()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.Ball("lift", new Vector3(0, 2, 0));
        body.IsKinematic = true;
        scene.Host.RunFor(0.5f);
        Assert.Equal(2f, body.Transform.Position.Y, 4);

        body.Transform.Position = new Vector3(3, 4, 0);
        // The ray below tests the collider, not the transform: after this step the ball of radius
        // 0.5 must have its top at 4.5.
        scene.Host.Step();
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void IgnoredLayerPair_FallsThrough()
    {
        using var scene = new PhysicsScene();
        scene.Ground().Layer = 8;
        var body = PhysicsScene.Ball("ghost", new Vector3(0, 2, 0));
        body.GameObject.Layer = 9;
        // The pair has no order: it is set as (8, 9) and read back below as (9, 8). With the
        // ground ignored, one second of fall covers about 4.9 m, from y = 2 to well below -1.
        scene.System.IgnoreLayerCollision(8, 9);

        scene.Host.RunFor(1f);

        Assert.True(body.Transform.Position.Y < -1f);
        Assert.True(scene.System.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void ChildColliders_BelongToNearestBody_AsOneCompound()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 2, 0);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 100f;
        var left = PhysicsScene.Box("left", Vector3.Zero, new Vector3(0.5f, 0.5f, 2f));
        // With worldPositionStays false the child keeps its local values, so the local position
        // set next places the box 1 m to the side of the car, wherever the car is.
        left.Transform.SetParent(car.Transform, worldPositionStays: false);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var right = PhysicsScene.Box("right", Vector3.Zero, new Vector3(0.5f, 0.5f, 2f));
        right.Transform.SetParent(car.Transform, worldPositionStays: false);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);

        scene.Host.RunFor(2f);

        Assert.Same(body, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Same(body, right.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Resting on both boxes, level: the body did not tip or separate.
        Assert.InRange(car.Transform.Position.Y, 0.2f, 0.27f);
        Assert.Equal(left.Transform.Position.Y, right.Transform.Position.Y, 2);
        // Two equal boxes at x = -1 and x = 1 balance around the car's origin. Each is 0.5 m tall,
        // which is why the car rests near y = 0.25.
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
    }

    [Fact]
    public void OffsetCollider_MovesTheCentreOfMass_AndTheBodyRestsOnIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var go = new GameObject("offset");
        go.Transform.Position = new Vector3(0, 3, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        var body = go.AddComponent<Rigidbody>();

        scene.Host.RunFor(2f);

        // The centre of mass is given in the body's local space: it stays (0, 1, 0) although the
        // object has fallen from y = 3.
        Assert.Equal(new Vector3(0, 1, 0), body.CenterOfMass);
        // The box's centre sits 1 m above the origin; its bottom rests on the ground.
        Assert.InRange(go.Transform.Position.Y, -0.55f, -0.48f);
        Assert.True(go.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void RigidbodyAddedLater_TakesOverStaticColliders_AndRemovingItMakesThemStaticAgain()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        scene.Host.RunFor(0.5f);
        Assert.Equal(3f, crate.Transform.Position.Y, 3);
        // With no rigidbody the collider is static, so it has no attached body and half a second
        // of gravity leaves it at y = 3.
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);

        var body = crate.AddComponent<Rigidbody>();
        // The 2.5 m drop takes about 0.7 s, so 1.5 s also leaves time to settle.
        scene.Host.RunFor(1.5f);
        Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);

        GameObject.Destroy(body);
        // This step runs between Destroy and the move, so the body is gone before the crate is
        // placed at y = 5. A body still attached would make it fall during the next half second.
        scene.Host.Step();
        crate.Transform.Position = new Vector3(0, 5, 0);
        scene.Host.RunFor(0.5f);
        Assert.Equal(5f, crate.Transform.Position.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(5.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void AddForce_OneSecondOfMassTimesG_CancelsGravity()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.Ball("hover", new Vector3(0, 10, 0), mass: 3f);
        var pusher = body.GameObject.AddComponent<ConstantForce>();
        // 3 kg * 9.81 m/s² = 29.43 N upwards, equal to the ball's weight.
        pusher.Force = new Vector3(0, 3f * 9.81f, 0);

        scene.Host.RunFor(1f);

        Assert.Equal(10f, body.Transform.Position.Y, 1);
    }

    private sealed class ConstantForce : Component
    {
        public Vector3 Force { get; set; }

        /// <summary>
        /// The force has to be added again in each fixed step. It lasts only for that step: if it
        /// carried over, the repeated calls would add up and the ball would rise instead of
        /// hovering.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }
}
