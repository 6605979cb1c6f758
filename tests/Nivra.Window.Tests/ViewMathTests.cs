/*
 * Checks the view and projection matrices by multiplying them for a camera set up in a headless
 * host, then testing what comes out. One test builds a Frustum from the product and asks whether
 * spheres intersect it; the other transforms points by it and reads their depth and height after
 * the divide by W.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Raylib.Rendering;
using Nivra.Engine.Rendering;

namespace Nivra.Window.Tests;

/// <summary>The camera matrices and the culling volume, checked without a screen.</summary>
[RunsWithoutDisplay]
public sealed class ViewMathTests
{
    /// <summary>
    /// The orthographic rows follow from size 5 at 16:9, a half-height of 5 and a half-width of
    /// about 8.89. At x = 8 the sphere is inside; at y = 9 it is 7 above the camera, and its radius
    /// of 0.5 still leaves it 1.5 outside. For the far clip, z = -95 is 105 away and out, while z =
    /// -85 is 95 away and in.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, bool> Points => new()
    {
        // orthographic, x, y, z, radius, visible — camera at (0, 2, 10) looking down -Z, far clip 100
        { false, 0f, 2f, 0f, 0.5f, true },
        { false, 0f, 2f, 20f, 0.5f, false },
        { false, 0f, 2f, -95f, 0.5f, false },
        { false, 0f, 2f, -85f, 0.5f, true },
        { false, 40f, 2f, 0f, 1f, false },
        { false, 40f, 2f, 0f, 40f, true },
        { true, 8f, 2f, 0f, 0.5f, true },
        { true, 0f, 9f, 0f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Frustum_SphereAroundCamera_VisibleOnlyInsideTheView(bool orthographic, float x, float y, float z, float radius, bool visible)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FarClip = 100f;
        camera.Transform.Position = new Vector3(0f, 2f, 10f);

        // System.Numerics transforms row vectors, so the view matrix comes first and the
        // projection second.
        var frustum = new Frustum(ViewMath.View(camera) * ViewMath.Projection(camera, 16f / 9f));

        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Projection_PointOnNearAndFarPlanes_MapsToOpenGlDepthRange()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.NearClip = 1f;
        camera.FarClip = 50f;
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var viewProjection = ViewMath.View(camera) * ViewMath.Projection(camera, 1f);

        // Turned 90° about +Y the camera looks down -X; a point ahead and above lands in the upper half.
        var near = Vector4.Transform(new Vector4(-1f, 0f, 0f, 1f), viewProjection);
        var far = Vector4.Transform(new Vector4(-50f, 0f, 0f, 1f), viewProjection);
        var above = Vector4.Transform(new Vector4(-10f, 3f, 0f, 1f), viewProjection);

        // Vector4.Transform leaves clip coordinates, so depth is Z over W: -1 on the near plane, 1
        // on the far plane, compared to four decimals.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        Assert.True(above.Y / above.W > 0f);
    }
}
