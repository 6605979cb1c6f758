/*
 * Checks what GameObject.Instantiate does with a prefab's transforms and components in each way of
 * calling it: bare, under a parent, and at a pose with or without a parent. Car supplies a
 * three-level template with non-zero offsets, and Garage a parent whose local and world spaces
 * differ, so mixing up the two spaces shows in the numbers. Positions are compared through
 * AssertClose.
 */
using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Tests.Core;

namespace Nivra.Engine.Tests.Objects;

public sealed class InstantiateTests
{
    // A car-like template: a root carrying an offset and two children laid out under it.
    private static Prefab Car() => new("Car", () =>
    {
        var root = new GameObject("Car") { Tag = "Car" };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var seat = new GameObject("Seat");
        seat.Transform.SetParent(body.Transform, worldPositionStays: false);
        seat.Transform.LocalPosition = new Vector3(0.4f, 0, -0.2f);
        root.AddComponent<Recorder>();
        return root;
    });

    /// <summary>
    /// Moved, turned and scaled by two, so a local position read as a world one, or the reverse,
    /// cannot pass by chance.
    /// </summary>
    private static Transform Garage()
    {
        var garage = new GameObject("Garage").Transform;
        garage.Position = new Vector3(10, 0, -4);
        garage.EulerAngles = new Vector3(0, 90, 0);
        garage.LocalScale = new Vector3(2, 2, 2);
        return garage;
    }

    [Fact]
    public void UnderAParent_KeepsThePrefabsLocalLayout()
    {
        using var host = new HeadlessHost();
        var garage = Garage();

        // With only a parent given, the template's local values are kept and the world position
        // follows from the garage.
        var car = GameObject.Instantiate(Car(), garage);

        Assert.Same(garage, car.Transform.Parent);
        AssertClose(new Vector3(1, 2, 3), car.Transform.LocalPosition);
        AssertClose(garage.TransformPoint(new Vector3(1, 2, 3)), car.Transform.Position);
        var seat = car.Transform.Find("Body/Seat")!;
        AssertClose(new Vector3(0.4f, 0, -0.2f), seat.LocalPosition);
        // Body has no rotation or scale of its own, so the offsets simply add up in the car's
        // space: (0, 0.5, 0) + (0.4, 0, -0.2) = (0.4, 0.5, -0.2).
        AssertClose(car.Transform.TransformPoint(new Vector3(0.4f, 0.5f, -0.2f)), seat.Position);
    }

    [Fact]
    public void AtAPose_PlacesTheRootInWorldSpace_AndChildrenFollow()
    {
        using var host = new HeadlessHost();
        var garage = Garage();
        var position = new Vector3(5, 1, 7);
        var rotation = Euler.ToQuaternion(new Vector3(0, 45, 0));

        // The given pose is in world space even though a parent is passed, and it replaces the
        // template's own (1, 2, 3) and 30 degree yaw.
        var car = GameObject.Instantiate(Car(), position, rotation, garage);

        Assert.Same(garage, car.Transform.Parent);
        AssertClose(position, car.Transform.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, car.Transform.Rotation)) > 0.9999f);
        AssertClose(car.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), car.Transform.Find("Body")!.Position);
    }

    [Fact]
    public void EachCopy_IsAFreshTree_ThatStartsOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var prefab = Car();

        var a = GameObject.Instantiate(prefab);
        var b = GameObject.Instantiate(prefab, new Vector3(0, 0, 9), Quaternion.Identity);
        // No shared journal is assigned, so this is the list the first copy's own Recorder
        // created.
        var journal = a.GetComponent<Recorder>()!.Journal;
        Assert.DoesNotContain("r.Start", journal);
        host.Step();

        Assert.NotSame(a, b);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Contains("r.Start", journal);
        // Only the two copies count; the prefab itself adds no live Recorder to the world.
        Assert.Equal(2, GameObject.FindObjectsOfType<Recorder>().Length);
        // Without a pose or parent, the template's root offset becomes the world position.
        AssertClose(new Vector3(1, 2, 3), a.Transform.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
