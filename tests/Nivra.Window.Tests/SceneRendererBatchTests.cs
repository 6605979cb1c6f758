using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Window.Tests;

/// <summary>
/// A mesh drawn by more renderers than one slice of a draw holds (the renderer hands its commands
/// to the driver in slices): every instance must land at its own place in its own colour.
/// </summary>
public sealed class SceneRendererBatchTests : IDisposable
{
    private const int Columns = 25;
    private const int Rows = 16;

    private readonly TopDownShot _shot = new();

    [WindowFact]
    public void Render_ManyInstancesOfOneMesh_DrawsEachAtItsPlaceInItsColour()
    {
        using var image = _shot.Render(BuildScene);
        var wrong = new List<string>();
        for (int i = 0; i < Columns * Rows; i++)
        {
            var (x, z) = Place(i);
            var (px, py) = TopDownShot.PixelOf(image, x, z);
            var (r, g, b) = Expected(i);
            if (!image.Near(px, py, r, g, b, tolerance: 8))
            {
                var c = image.At(px, py);
                wrong.Add($"box {i} at ({px}, {py}) is ({c.R}, {c.G}, {c.B})");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    public void Dispose() => _shot.Dispose();

    private static void BuildScene()
    {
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
