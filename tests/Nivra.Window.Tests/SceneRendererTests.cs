using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;
using Xunit.Abstractions;

namespace Nivra.Window.Tests;

/// <summary>
/// Renders a known scene in a real window (in this process) and reads the pixels back: an
/// orthographic camera looks straight down, lit by white ambient light only, so every surface shows
/// exactly its material colour. Needs a display; without one the tests say so and pass.
/// </summary>
public sealed class SceneRendererTests : IDisposable
{
    // Screen pixels per metre: an orthographic half-height of 10 m over 360 pixels.
    private const float PixelsPerMetre = 36f;

    private readonly ITestOutputHelper _output;
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"nivra-render-{Guid.NewGuid():N}.png");

    public SceneRendererTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Render_KnownScene_DrawsEveryPartAndOnlyLiveRenderersInTheirOwnColours()
    {
        if (!Display.Available(_output))
            return;
        var host = new WindowHost(new WindowOptions { Mute = true, Frames = 3, ScreenshotPath = _shot });
        host.Opened += _ => BuildScene();

        Assert.Equal(0, host.Run());

        using var image = ScreenshotImage.Load(_shot);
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

    public void Dispose()
    {
        RenderSettings.Fog = true;
        RenderSettings.AmbientColor = new Color(0.45f, 0.47f, 0.52f);
        File.Delete(_shot);
    }

    private static void BuildScene()
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientColor = Color.White;

        var camera = new GameObject("Top Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;
        camera.ClearColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 20f, 0f);
        camera.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);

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

    /// <summary>The pixel over world point (x, 0, z): +X runs right on screen, +Z down.</summary>
    private static void AssertColour(ScreenshotImage image, float x, float z, int r, int g, int b, string what)
    {
        int px = (int)(image.Width / 2f + x * PixelsPerMetre);
        int py = (int)(image.Height / 2f + z * PixelsPerMetre);
        var c = image.At(px, py);
        Assert.True(image.Near(px, py, r, g, b, tolerance: 8), $"{what} at pixel ({px}, {py}) is ({c.R}, {c.G}, {c.B})");
    }
}
