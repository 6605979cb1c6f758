using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;
using Xunit.Abstractions;

namespace Nivra.Window.Tests;

/// <summary>
/// A mesh drawn by more renderers than one slice of a draw holds (the renderer hands its commands
/// to the driver in slices): every instance must land at its own place in its own colour.
/// </summary>
public sealed class SceneRendererBatchTests : IDisposable
{
    private const float PixelsPerMetre = 36f;
    private const int Columns = 25;
    private const int Rows = 16;

    private readonly ITestOutputHelper _output;
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"nivra-batch-{Guid.NewGuid():N}.png");

    public SceneRendererBatchTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Render_ManyInstancesOfOneMesh_DrawsEachAtItsPlaceInItsColour()
    {
        if (!Display.Available(_output))
            return;
        var host = new WindowHost(new WindowOptions { Mute = true, Frames = 3, ScreenshotPath = _shot });
        host.Opened += _ => BuildScene();

        Assert.Equal(0, host.Run());

        using var image = ScreenshotImage.Load(_shot);
        var wrong = new List<string>();
        for (int i = 0; i < Columns * Rows; i++)
        {
            var (x, z) = Place(i);
            int px = (int)(image.Width / 2f + x * PixelsPerMetre);
            int py = (int)(image.Height / 2f + z * PixelsPerMetre);
            var (r, g, b) = Expected(i);
            if (!image.Near(px, py, r, g, b, tolerance: 8))
            {
                var c = image.At(px, py);
                wrong.Add($"box {i} at ({px}, {py}) is ({c.R}, {c.G}, {c.B})");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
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

        var shared = new Material("Red", Color.Red);
        for (int i = 0; i < Columns * Rows; i++)
        {
            var (x, z) = Place(i);
            var go = Primitives.CreateObject(PrimitiveShape.Box, $"Box {i}", shared);
            go.Transform.Position = new Vector3(x, 0f, z);
            go.Transform.LocalScale = new Vector3(0.6f, 0.2f, 0.6f);
            var (r, g, b) = Expected(i);
            if (g > 0 || b > 0)
                go.GetComponent<MeshRenderer>()!.Material.Color = new Color(r / 255f, g / 255f, b / 255f);
        }
    }

    private static (float X, float Z) Place(int i) => (-12f + i % Columns, -7.5f + i / Columns);

    /// <summary>Every third box has its own colour, so instance data that slips shows as a wrong colour.</summary>
    private static (int R, int G, int B) Expected(int i) => (i % 3) switch
    {
        1 => (0, 255, 0),
        2 => (0, 0, 255),
        _ => (255, 0, 0),
    };
}
