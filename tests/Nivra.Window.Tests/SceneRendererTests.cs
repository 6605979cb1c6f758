using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Window.Tests;

/// <summary>
/// Renders a known scene in a real window (in this process) from above and reads the pixels back.
/// Needs a display; without one the tests are reported skipped.
/// </summary>
public sealed class SceneRendererTests : IDisposable
{
    private readonly TopDownShot _shot = new();

    [WindowFact]
    public void Render_KnownScene_DrawsEveryPartAndOnlyLiveRenderersInTheirOwnColours()
    {
        using var image = _shot.Render(BuildScene);
        // A merged mesh of 3,840 boxes (92,160 vertices, so two GPU chunks): its first and last boxes and the middle.
        AssertColour(image, -15.8f, -7.8f, 255, 0, 0, "the merged mesh's first box");
        AssertColour(image, -1.2f, 7.8f, 255, 0, 0, "the merged mesh's last box (second chunk)");
        AssertColour(image, -8.5f, 0f, 255, 0, 0, "the middle of the merged mesh");
        // Two renderers sharing a material; one was given its own colour.
        AssertColour(image, 5f, -4f, 0, 255, 0, "the box with its own colour");
        AssertColour(image, 10f, -4f, 0, 0, 255, "the box keeping the shared colour");
        // A disabled renderer and an inactive object leave the clear colour.
        AssertColour(image, 5f, 4f, 0, 0, 0, "where the disabled renderer is");
        AssertColour(image, 10f, 4f, 0, 0, 0, "where the inactive object is");
        // A half see-through white box over the black clear colour blends to grey.
        AssertColour(image, 14f, 4f, 128, 128, 128, "the see-through box");
        // The second camera (higher depth) clears its top-right viewport to white over the first.
        Assert.True(image.Near(1200, 60, 255, 255, 255, tolerance: 8), "the second camera's viewport");
    }

    public void Dispose() => _shot.Dispose();

    private static void BuildScene()
    {
        var corner = new GameObject("Corner Camera").AddComponent<Camera>();
        corner.Depth = 1f;
        corner.Viewport = (0.75f, 0.75f, 0.25f, 0.25f);
        corner.ClearColor = Color.White;
        corner.Transform.Position = new Vector3(0f, 500f, 0f);
        corner.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        var sheet = new MeshBuilder();
        for (int ix = 0; ix < 60; ix++)
        {
            for (int iz = 0; iz < 64; iz++)
                sheet.Add(Primitives.Box, new Vector3(-16f + 0.125f + ix * 0.25f, 0f, -8f + 0.125f + iz * 0.25f), Quaternion.Identity, new Vector3(0.25f, 0.1f, 0.25f));
        }
        var merged = new GameObject("Sheet").AddComponent<MeshRenderer>();
        merged.Mesh = sheet.Build("Sheet");
        merged.SharedMaterial = new Material("Red", Color.Red);

        var shared = new Material("Blue", Color.Blue);
        Box("Own Colour", new Vector3(5f, 0f, -4f), shared).Material.Color = Color.Green;
        Box("Shared Colour", new Vector3(10f, 0f, -4f), shared);
        Box("Disabled", new Vector3(5f, 0f, 4f), new Material("Yellow", Color.Yellow)).Enabled = false;
        Box("Inactive", new Vector3(10f, 0f, 4f), new Material("Yellow", Color.Yellow)).GameObject.SetActive(false);
        Box("Glass", new Vector3(14f, 0f, 4f), new Material("Glass", new Color(1f, 1f, 1f, 0.5f)));
    }

    private static MeshRenderer Box(string name, Vector3 position, Material material)
    {
        var go = Primitives.CreateObject(PrimitiveShape.Box, name, material);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(3f, 0.5f, 3f);
        return go.GetComponent<MeshRenderer>()!;
    }

    private static void AssertColour(ScreenshotImage image, float x, float z, int r, int g, int b, string what)
    {
        var (px, py) = TopDownShot.PixelOf(image, x, z);
        var c = image.At(px, py);
        Assert.True(image.Near(px, py, r, g, b, tolerance: 8), $"{what} at pixel ({px}, {py}) is ({c.R}, {c.G}, {c.B})");
    }
}
