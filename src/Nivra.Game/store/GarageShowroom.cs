using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;

namespace Nivra.Store;

/// <summary>
/// The scene part "GaragSecene": the showroom round the turntable, far east of the city: a
/// polished floor, dark walls with an orange band, rows of ceiling lights and a ring of light
/// round the turntable. Loaded while the garage is open; the turntable itself is the world's.
/// </summary>
public static class GarageShowroom
{
    public static readonly Vector3 Turntable = new(2600f, 0f, 0f);
    public const float TurntableTop = 0.25f;

    private static readonly Material Floor = new("Showroom floor", new Color(0.55f, 0.56f, 0.6f));
    private static readonly Material Wall = new("Showroom wall", new Color(0.16f, 0.17f, 0.2f));
    private static readonly Material Ceiling = new("Showroom ceiling", new Color(0.25f, 0.26f, 0.3f));
    private static readonly Material Light = new("Showroom light", new Color(1f, 0.98f, 0.92f));

    public static void Register(SceneManager scenes) => scenes.Register(GarageManager.GarageScene, _ => Build());

    private static void Build()
    {
        var root = new GameObject("Showroom");
        var site = new CitySite(root.Transform, 1);
        var g = site.Geometry;
        var c = Turntable;
        const float half = 14f, height = 7f;
        g.Box(Floor, c + new Vector3(0, -0.05f, 0), new Vector3(2 * half, 0.1f, 2 * half));
        g.Box(Ceiling, c + new Vector3(0, height, 0), new Vector3(2 * half, 0.2f, 2 * half));
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0, height / 2f, -half), new Vector3(2 * half, height, 0.3f)),
            (new Vector3(0, height / 2f, half), new Vector3(2 * half, height, 0.3f)),
            (new Vector3(-half, height / 2f, 0), new Vector3(0.3f, height, 2 * half)),
            (new Vector3(half, height / 2f, 0), new Vector3(0.3f, height, 2 * half)),
        })
        {
            g.Box(Wall, c + offset, size);
            var band = size with { Y = 0.4f } + new Vector3(size.X < 1f ? 0.05f : 0f, 0f, size.Z < 1f ? 0.05f : 0f);
            g.Box(CityPalette.Orange, c + offset with { Y = 2.4f }, band);
        }
        for (int row = -2; row <= 2; row++)
        {
            for (int col = -2; col <= 2; col++)
                g.Box(Light, c + new Vector3(col * 5f, height - 0.15f, row * 5f), new Vector3(2.4f, 0.1f, 0.6f));
        }
        g.Add(Primitives.Cylinder, Light, c + new Vector3(0, 0.01f, 0), new Vector3(8.6f, 0.02f, 8.6f));
        g.Build(root.Transform, "Showroom");
    }
}
