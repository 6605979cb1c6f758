using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;

namespace Nivra.Content;

/// <summary>
/// Builds the city into the scene being filled: ground, ring road and street grid, blocks of
/// buildings, parks, the drifting square, two gas stations, the garage and the clothes shop,
/// street furniture, the three spawn points and the map area. The same seed gives the same city
/// on every client. Lighting and fog are set for it; cameras, characters and cars are the caller's.
/// </summary>
public static class CityBuilder
{
    public const int Seed = 20261224;

    public static City Build(Scene scene)
    {
        var city = new City();
        var root = new GameObject("City");
        city.Root = root;
        var site = new CitySite(root.Transform, Seed);
        Sky();
        Ground(site);
        CityRoads.Build(site);
        for (int i = 0; i < CityLayout.Blocks; i++)
        {
            for (int j = 0; j < CityLayout.Blocks; j++)
                CityBlocks.Build(site, city, i, j);
        }
        Outskirts(site);
        StreetProps.Build(root.Transform, site.Props);
        CityScenery.PlaceLoaders(site);
        city.Spwon = site.Place("Spwon", CityLayout.Spwon);
        city.GarageSpwon = site.Place("GarageSpwon", CityLayout.GarageSpwon);
        city.ClotheStoreSpwon = site.Place("ClotheStoreSpwon", CityLayout.ClotheStoreSpwon);
        city.MapArea = CityMapArea.Build(site, 2f * (CityLayout.RingHalf + 40f));
        Landmarks(city);
        root.AddComponent<LaneReset>();
        int tiles = site.Geometry.Build(root.Transform, "City tile");
        Log.Info("content", $"city '{scene.Name}' built: {site.Geometry.ShapeCount} shapes merged into {tiles} tiles");
        return city;
    }

    private static void Landmarks(City city)
    {
        var marks = city.MapArea.Landmarks;
        marks.Add(new MapLandmark(MapLandmarkKind.Garage, city.GarageEntrance.Transform.Position));
        marks.Add(new MapLandmark(MapLandmarkKind.ClothesShop, city.ClothesShopEntrance.Transform.Position));
        foreach (var station in city.GasStations)
            marks.Add(new MapLandmark(MapLandmarkKind.GasStation, station.Transform.Position));
        marks.Add(new MapLandmark(MapLandmarkKind.DriftingSquare, new Vector3(CityLayout.SquareCentre.X, 0f, CityLayout.SquareCentre.Y)));
    }

    private static void Sky()
    {
        RenderSettings.Fog = true;
        RenderSettings.AmbientColor = new Color(0.46f, 0.49f, 0.56f);
        RenderSettings.FogColor = new Color(0.68f, 0.78f, 0.88f);
        RenderSettings.FogStart = 140f;
        RenderSettings.FogEnd = 400f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(-52f, 35f, 0f);
        sun.Intensity = 0.95f;
    }

    private static void Ground(CitySite site)
    {
        float size = 2f * CityLayout.GroundHalf;
        site.Geometry.Add(Primitives.Plane, CityPalette.Grass, Vector3.Zero, new Vector3(size, 1f, size));
        var ground = site.Solids.AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(size, 1f, size);
        EdgeWalls(site);
    }

    /// <summary>Metres the wall at the edge of the fields stands.</summary>
    public const float EdgeWallHeight = 3f;

    // A car left rolling down an avenue crosses the fields and would drive off the ground and fall
    // for ever; a wall round the edge stops it (and a walker) where the world ends.
    private static void EdgeWalls(CitySite site)
    {
        float half = CityLayout.GroundHalf;
        float length = 2f * half + 2f;
        const float thick = 1f;
        foreach (var (centre, extent) in new[]
        {
            (new Vector3(0f, 0f, -half), new Vector3(length, EdgeWallHeight, thick)),
            (new Vector3(0f, 0f, half), new Vector3(length, EdgeWallHeight, thick)),
            (new Vector3(-half, 0f, 0f), new Vector3(thick, EdgeWallHeight, length)),
            (new Vector3(half, 0f, 0f), new Vector3(thick, EdgeWallHeight, length)),
        })
        {
            var middle = centre + Vector3.UnitY * (EdgeWallHeight / 2f);
            site.Geometry.Add(Primitives.Box, CityPalette.Kerb, middle, extent);
            var wall = site.Solids.AddComponent<BoxCollider>();
            wall.Center = middle;
            wall.Size = extent;
        }
    }

    /// <summary>Trees scattered over the fields outside the ring.</summary>
    private static void Outskirts(CitySite site)
    {
        float inner = CityLayout.RingHalf + 20f;
        for (int t = 0; t < 260; t++)
        {
            float x = ((float)site.Random.NextDouble() * 2f - 1f) * (CityLayout.GroundHalf - 10f);
            float z = ((float)site.Random.NextDouble() * 2f - 1f) * (CityLayout.GroundHalf - 10f);
            if (MathF.Abs(x) < inner && MathF.Abs(z) < inner)
                continue;
            CityProps.Tree(site.Geometry, new Vector3(x, 0f, z), 0.9f + (float)site.Random.NextDouble() * 0.8f, site.Random);
        }
    }
}
