using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;

namespace Nivra.Content;

/// <summary>
/// Two parts of the city that are scenes of their own, loaded into the world only while wanted:
/// the fairground in the eastern fields (by distance: within <see cref="FairgroundRange"/> of the
/// player) and the flags and stands round the drifting square (by trigger: while a character or a
/// car is on the square). Each loader's object bears its part's scene name.
/// </summary>
public static class CityScenery
{
    public const string Fairground = "FairgroundPart";
    public const string SquareDressing = "SquareDressingPart";
    public const float FairgroundRange = 260f;

    public static readonly Vector3 FairgroundCentre = new(CityLayout.RingHalf + 110f, 0f, -120f);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Fairground, _ => BuildFairground());
        scenes.Register(SquareDressing, _ => BuildSquareDressing());
    }

    /// <summary>Places the two loaders in the city.</summary>
    public static void PlaceLoaders(CitySite site)
    {
        var fair = site.Place(Fairground, FairgroundCentre);
        var byDistance = fair.AddComponent<ScenePartLoader>();
        byDistance.checkMethod = CheckMethod.Distance;
        byDistance.loadRange = FairgroundRange;

        var (min, max) = CityLayout.BlockArea(4, 3);
        var mid = (min + max) / 2f;
        var square = site.Place(SquareDressing, new Vector3(mid.X, 2f, mid.Y));
        var volume = square.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(max.X - min.X, 4f, max.Y - min.Y);
        square.AddComponent<ScenePartLoader>().checkMethod = CheckMethod.Trigger;
    }

    private static void BuildFairground()
    {
        var root = new GameObject("Fairground");
        var site = new CitySite(root.Transform, 7);
        var c = FairgroundCentre;
        var geometry = site.Geometry;
        geometry.Box(CityPalette.Path, c + new Vector3(0, 0.02f, 0), new Vector3(90f, 0.04f, 70f));
        // A big wheel: two rims of spokes on a stand, with cabins round the rim.
        var hub = c + new Vector3(0, 22f, 10f);
        foreach (float z in new[] { -1.5f, 1.5f })
        {
            for (int s = 0; s < 16; s++)
            {
                float a = s * MathF.PI / 8f;
                geometry.Add(Primitives.Box, CityPalette.White, Matrix4x4.CreateScale(0.3f, 40f, 0.3f) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(hub + new Vector3(0, 0, z)));
                var rim = hub + new Vector3(MathF.Cos(a) * 20f, MathF.Sin(a) * 20f, z);
                geometry.Add(Primitives.Box, CityPalette.Red, Matrix4x4.CreateScale(0.4f, 8f, 0.4f) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(rim));
            }
        }
        for (int s = 0; s < 16; s++)
        {
            float a = s * MathF.PI / 8f + MathF.PI / 16f;
            var cabin = hub + new Vector3(MathF.Cos(a) * 20f, MathF.Sin(a) * 20f - 1.5f, 0);
            geometry.Box(s % 2 == 0 ? CityPalette.Blue : CityPalette.Orange, cabin, new Vector3(2.2f, 2f, 2.4f));
        }
        foreach (float x in new[] { -8f, 8f })
        {
            foreach (float z in new[] { -2.5f, 2.5f })
                geometry.Add(Primitives.Box, CityPalette.Metal, Matrix4x4.CreateScale(0.6f, 25f, 0.6f) * Matrix4x4.CreateRotationZ(-x / 8f * 0.33f) * Matrix4x4.CreateTranslation(hub + new Vector3(x / 2f, -11f, z)));
        }
        // Stalls with striped roofs along the path.
        for (int i = 0; i < 6; i++)
        {
            var stall = c + new Vector3(-35f + i * 14f, 0f, -22f);
            geometry.Box(CityPalette.White, stall + new Vector3(0, 1.2f, 0), new Vector3(6f, 2.4f, 4f));
            for (int stripe = 0; stripe < 4; stripe++)
                geometry.Box(stripe % 2 == 0 ? CityPalette.Red : CityPalette.White, stall + new Vector3(-2.25f + stripe * 1.5f, 2.75f, 0), new Vector3(1.5f, 0.3f, 4.6f));
            var box = site.Solids.AddComponent<BoxCollider>();
            box.Center = stall + new Vector3(0, 1.2f, 0);
            box.Size = new Vector3(6f, 2.4f, 4f);
        }
        site.Geometry.Build(root.Transform, "Fairground");
    }

    private static void BuildSquareDressing()
    {
        var root = new GameObject("SquareDressing");
        var site = new CitySite(root.Transform, 11);
        var (min, max) = CityLayout.BlockArea(4, 3);
        var flags = new[] { CityPalette.Red, CityPalette.Orange, CityPalette.Blue, CityPalette.White };
        // Bunting on poles along the square's north and south edges, and a grandstand on the east side.
        foreach (float z in new[] { min.Y + 2f, max.Y - 2f })
        {
            for (float x = min.X + 4f; x <= max.X - 4f; x += 16f)
                site.Geometry.Add(Primitives.Cylinder, CityPalette.Metal, new Vector3(x, 3f, z), new Vector3(0.15f, 6f, 0.15f));
            int n = 0;
            for (float x = min.X + 5f; x < max.X - 4f; x += 2f, n++)
                site.Geometry.Add(Primitives.Cone, flags[n % flags.Length], Matrix4x4.CreateScale(0.9f, 1.1f, 0.1f) * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(x, 5.3f, z));
        }
        for (int step = 0; step < 5; step++)
        {
            var centre = new Vector3(max.X - 3f - step * 1.2f, 0.3f + step * 0.6f, (min.Y + max.Y) / 2f);
            site.Geometry.Box(step % 2 == 0 ? CityPalette.Blue : CityPalette.White, centre, new Vector3(1.2f, 0.6f + step * 1.2f, 50f));
        }
        var stand = site.Solids.AddComponent<BoxCollider>();
        stand.Center = new Vector3(max.X - 5.4f, 1.5f, (min.Y + max.Y) / 2f);
        stand.Size = new Vector3(6f, 3f, 50f);
        site.Geometry.Build(root.Transform, "Square dressing");
    }
}
