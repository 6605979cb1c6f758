/*
 * Checks Transform and the Euler conversions: world and local poses under parents, sibling order,
 * the version counter, looking and orbiting. Tests that build objects open a HeadlessHost first
 * and keep it until they end, because the objects live in its world. Float rounding rules out
 * exact equality, so vectors go through AssertClose and rotations through AssertSameRotation.
 */
using System.Numerics;
using Nivra.Engine.Hosting;

namespace Nivra.Engine.Tests.Objects;

public sealed class TransformTests
{
    [Fact]
    public void WorldAndLocal_RoundTrip_UnderRotatedScaledParents()
    {
        using var host = new HeadlessHost();
        var top = new GameObject("top").Transform;
        top.Position = new Vector3(3, -1, 2);
        top.EulerAngles = new Vector3(10, 70, -20);
        // The scale is uniform on purpose: an uneven scale above a rotated child would shear it,
        // and no plain position and rotation could then reproduce the world pose asked for below.
        top.LocalScale = new Vector3(2, 2, 2);
        var middle = new GameObject("middle").Transform;
        middle.SetParent(top, worldPositionStays: false);
        middle.LocalPosition = new Vector3(0, 1, -1);
        middle.LocalEulerAngles = new Vector3(0, 0, 45);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(middle, worldPositionStays: false);

        var world = new Vector3(-4, 5, 6);
        var worldRotation = Euler.ToQuaternion(new Vector3(20, 200, 5));
        leaf.Position = world;
        leaf.Rotation = worldRotation;

        AssertClose(world, leaf.Position);
        AssertSameRotation(worldRotation, leaf.Rotation);
        AssertClose(new Vector3(7, 8, 9), leaf.InverseTransformPoint(leaf.TransformPoint(new Vector3(7, 8, 9))));
        // LocalPosition is in the parent's space, so the parent has to map it back to the world
        // point. This checks the stored local value, not just that setter and getter agree.
        AssertClose(world, middle.TransformPoint(leaf.LocalPosition));
        AssertClose(leaf.Forward, leaf.TransformDirection(-Vector3.UnitZ));

        // Both at once: the same world pose, one change for the caches.
        var other = new GameObject("other").Transform;
        other.SetParent(middle, worldPositionStays: false);
        // Read after SetParent, so that only the combined setter lies between the two readings.
        int version = other.Version;
        other.SetPositionAndRotation(world, worldRotation);
        AssertClose(world, other.Position);
        AssertSameRotation(worldRotation, other.Rotation);
        Assert.Equal(version + 1, other.Version);
    }

    [Fact]
    public void SetParent_WorldPositionStays_KeepsTheWorldPose_OtherwiseTheLocalOne()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        var moved = new GameObject("moved").Transform;
        moved.Position = new Vector3(1, 2, 3);

        kept.SetParent(parent);
        moved.SetParent(parent, worldPositionStays: false);

        AssertClose(new Vector3(1, 2, 3), kept.Position);
        AssertClose(new Vector3(1, 2, 3), moved.LocalPosition);
        // A yaw of 90 maps local (x, y, z) to (z, y, -x), so (1, 2, 3) becomes (3, 2, -1) and,
        // with the parent at x 5, lands at (8, 2, -1).
        AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), moved.Position);
        // The parent already holds this child, so the call would close a loop in the hierarchy and
        // has to be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(kept));
    }

    /// <summary>
    /// The pitches stay within 90 degrees of level, that is 0 to 90 or 270 to 360, because a
    /// steeper one has a second set of angles for the same rotation and need not come back as
    /// written. At exactly 90 and 270, yaw and roll turn about the same axis, so those rows keep
    /// the roll at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(45, 135, 10)]
    [InlineData(80, 350, 359)]
    [InlineData(300, 10, 20)]
    // Looking straight up or down: the yaw used to be lost (came back as 0).
    [InlineData(90, 40, 0)]
    [InlineData(270, 15, 0)]
    public void Euler_RoundTrips_InTheZeroTo360Range(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(x, y, z)));

        AssertClose(new Vector3(x, y, z), back, 1e-2f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f - 1e-4f));
    }

    [Fact]
    public void Euler_AnyRotation_IncludingLookingStraightUp_ComesBackAsTheSameRotation()
    {
        // The fixed seed gives the same rotations in each run. The query is lazy and draws from
        // the generator while the loop runs, so a second pass over the cases would see different
        // ones.
        var random = new Random(7);
        var cases = Enumerable.Range(0, 200)
            .Select(_ => Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random))))
            .Append(Euler.ToQuaternion(new Vector3(90, 40, 0)))
            .Append(Euler.ToQuaternion(new Vector3(-90, 0, 25)));

        foreach (var q in cases)
            AssertSameRotation(q, Euler.ToQuaternion(Euler.FromQuaternion(q)), 1e-3f);
    }

    [Fact]
    public void Axes_AreRightHandedYUp_ForwardMinusZ()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        AssertClose(-Vector3.UnitZ, t.Forward);
        AssertClose(Vector3.UnitX, t.Right);

        t.LookAt(new Vector3(10, 0, 0));
        AssertClose(Vector3.UnitX, t.Forward);
        AssertClose(Vector3.UnitY, t.Up);
        t.Rotation = Transform.LookRotation(new Vector3(0, 0, 1), Vector3.UnitY);
        AssertClose(Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Children_KeepTheirOrder_AndSiblingIndexMovesThem()
    {
        using var host = new HeadlessHost();
        var list = new GameObject("list").Transform;
        var names = new[] { "a", "b", "c", "d" };
        foreach (var name in names)
            new GameObject(name).Transform.SetParent(list, worldPositionStays: false);

        // The order abcd becomes dabc, then dbac. By then c is already last, so the third call
        // must leave the list as it is.
        list.GetChild(3).SetAsFirstSibling();
        list.Find("a")!.SetSiblingIndex(2);
        list.Find("c")!.SetAsLastSibling();

        Assert.Equal("dbac", string.Concat(Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).Name)));
        Assert.Equal(2, list.Find("a")!.GetSiblingIndex());
        list.GetChild(0).SetParent(null);
        Assert.Equal("bac", string.Concat(Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).Name)));
        Assert.Null(list.Find("d"));
    }

    [Fact]
    public void Version_ChangesForAChildWhenItsParentMoves()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        // Nothing is set on the child after this point, yet its version has to change: a cache
        // keyed on the version would otherwise keep the old world pose.
        int before = child.Version;

        parent.Position = new Vector3(0, 1, 0);

        Assert.NotEqual(before, child.Version);
        AssertClose(new Vector3(0, 1, 0), child.Position);
    }

    [Fact]
    public void RotateAroundPoint_QuarterTurn_OrbitsThePositionAndTurnsTheFacing()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").Transform;
        camera.Position = new Vector3(10, 2, 0);
        camera.LookAt(new Vector3(5, 2, 0));

        // Measured from the point, the camera sits at (5, 2, 0). A quarter turn about Y makes that
        // (0, 2, -5), which is (5, 2, -5) in the world, and turns the view from -X to +Z.
        camera.RotateAround(new Vector3(5, 0, 0), Vector3.UnitY, 90f);

        AssertClose(new Vector3(5, 2, -5), camera.Position);
        AssertClose(Vector3.UnitZ, camera.Forward);
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. The default tolerance lets through about 1.6 degrees. Both inputs should be of unit
    /// length, as longer ones push the product past 1 and pass regardless.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) < tolerance, $"expected {expected}, got {actual}");
}
