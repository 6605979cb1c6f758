/*
 * Checks Raycast, SphereCast and OverlapSphere in small scenes whose sizes are known, so that the
 * expected distances and points can be worked out by hand. Each test creates its own PhysicsScene,
 * and the static queries answer for the colliders placed in it. Triggers are passed over unless a
 * query asks for them with QueryTriggers.Collide. New colliders are queried here without a step,
 * whereas the last test steps the host after each move before it looks again.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

using Physics = Nivra.Engine.Physics.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Raycast_ReportsColliderPointNormalDistance_AndHonoursMasksAndTriggers()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(tag: "Road");
        var zone = PhysicsScene.Box("zone", new Vector3(0, 2, 0), new Vector3(2, 2, 2), trigger: true);
        zone.Layer = 4;

        // The direction has length 2, yet the distance below must be 10 and not 5: it is measured
        // in world units, whatever the length of the vector passed in.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), out var hit));
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal("Road", hit.Collider.Tag);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);

        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, triggers: QueryTriggers.Collide));
        Assert.Same(zone, hit.Collider.GameObject);
        // The zone is 2 high and centred at y 2, so its top is at 3 and the ray meets it after 7.
        Assert.Equal(7f, hit.Distance, 3);

        // The limit ends the ray half a unit above the ground.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 9.5f));
        // The mask admits only the zone's layer and the trigger setting then rules out the zone
        // itself, so nothing is left to hit.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, layerMask: 1 << 4, triggers: QueryTriggers.Ignore));
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY));
        // Degenerate casts miss instead of throwing.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Vector3.Zero));
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 0f));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 10, 0), -Vector3.UnitY));
        // A sphere of radius zero is still a valid cast and behaves like a ray, reaching the
        // ground at 10.
        Assert.True(Physics.SphereCast(new Vector3(0, 10, 0), 0f, -Vector3.UnitY, out hit));
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Theory]
    [InlineData("box", 1.5f)]
    // Round tops are met a little below their crown, 0.12 m off the axis.
    [InlineData("sphere", 1.7906f)]
    [InlineData("capsule", 2.4682f)]
    [InlineData("cylinder", 1.25f)]
    [InlineData("mesh", 1.5f)]
    public void EachColliderKind_HasItsSize_WithTheObjectScale(string kind, float top)
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(0, 1, 0);
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>(); go.Transform.LocalScale = new Vector3(2, 1, 2); break;
            // The scale doubles the radius to 0.8. At 0.12 off the axis the surface is sqrt(0.64 -
            // 0.0149) = 0.7906 above the centre at y 1, which gives 1.7906.
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.4f; go.Transform.LocalScale = new Vector3(2); break;
            case "capsule":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = 1.5f;
                // Only the height is stretched, to 3, while the radius stays 0.25. The upper cap's
                // centre is then at y 2.25, and the ray meets the cap 0.2182 higher, at 2.4682.
                go.Transform.LocalScale = new Vector3(1, 2, 1);
                break;
            case "cylinder": go.AddComponent<CylinderCollider>().Height = 0.5f; break;
            default: go.AddComponent<MeshCollider>().Mesh = Nivra.Engine.Rendering.Primitives.Box; break;
        }

        // Off the centre line, so the ray does not run down the edge between a mesh face's two triangles.
        Assert.True(Physics.Raycast(new Vector3(0.1f, 10, 0.07f), -Vector3.UnitY, out var hit));
        Assert.Equal(top, hit.Point.Y, 2);
        // The capsule sets this limit: its small cap is already tilted at the point of contact,
        // with a normal of about 0.873 upwards.
        Assert.True(hit.Normal.Y > 0.85f);
    }

    [Fact]
    public void SphereCast_HitsWall_WithPointOnWall_AndNormalFacingCaster()
    {
        using var scene = new PhysicsScene();
        var wall = PhysicsScene.Box("wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));

        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 20f));

        Assert.Same(wall, hit.Collider.GameObject);
        // The wall's near face is at x 9.5. The distance is how far the sphere's centre travels
        // before it touches, 9.5 less the radius of 0.5, while the hit point lies on the wall
        // itself. The cast of length 8 below therefore falls short.
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(9.5f, hit.Point.X, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 8f));
    }

    [Fact]
    public void OverlapSphere_FindsTouchingColliders_OnceEach()
    {
        using var scene = new PhysicsScene();
        var near = PhysicsScene.Box("near", new Vector3(3, 0, 0), Vector3.One);
        near.Tag = "Car";
        PhysicsScene.Box("far", new Vector3(8, 0, 0), Vector3.One);
        var zone = PhysicsScene.Box("zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var body = PhysicsScene.Ball("ball", new Vector3(-2, 0, 0));
        body.IsKinematic = true;
        var mesh = new GameObject("mesh");
        // The top of this box mesh is at y -3.7, within the radius of 5. Several of its triangles
        // are in reach, yet the mesh may be listed only once.
        mesh.Transform.Position = new Vector3(0, -4.2f, 0);
        mesh.AddComponent<MeshCollider>().Mesh = Nivra.Engine.Rendering.Primitives.Box;

        // Sorted by name, so the test does not depend on the order in which the query returns its
        // colliders.
        var found = Physics.OverlapSphere(Vector3.Zero, 5f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "ball", "mesh", "near" }, found);

        var withTriggers = Physics.OverlapSphere(Vector3.Zero, 5f, triggers: QueryTriggers.Collide).Select(c => c.Name);
        Assert.Contains("zone", withTriggers);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 50, 0), 1f));
        // The small sphere lies wholly inside the box without reaching its surface, and that still
        // counts as an overlap.
        Assert.Single(Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f));
        // Switching the object off has to take effect at once, since no step follows.
        zone.SetActive(false);
        Assert.DoesNotContain("zone", Physics.OverlapSphere(Vector3.Zero, 5f, triggers: QueryTriggers.Collide).Select(c => c.Name));
    }

    [Fact]
    public void StaticCollider_MovedByItsTransformOrAParent_IsFoundWhereItNowIs_AfterTheNextStep()
    {
        using var scene = new PhysicsScene();
        var parent = new GameObject("parent");
        var wall = PhysicsScene.Box("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        wall.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // Never moved, this box shows at the end that refreshing the wall leaves other static
        // colliders where they were.
        var still = PhysicsScene.Box("still", new Vector3(-10, 1, 0), new Vector3(1, 2, 1));
        scene.Host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(wall, hit.Collider.GameObject);

        wall.Transform.Position = new Vector3(5, 1, 0);
        scene.Host.Step();
        // There is no ground in this scene, so a miss proves that the wall has left its old place.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(wall, hit.Collider.GameObject);

        // Only the parent moves. The wall keeps its local position of (5, 1, 0) and so ends up at
        // (5, 1, 7).
        parent.Transform.Position = new Vector3(0, 0, 7);
        scene.Host.Step();
        Assert.True(Physics.Raycast(new Vector3(5, 10, 7), -Vector3.UnitY, out hit));
        Assert.Same(wall, hit.Collider.GameObject);
        Assert.True(Physics.Raycast(new Vector3(-10, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(still, hit.Collider.GameObject);
    }
}
