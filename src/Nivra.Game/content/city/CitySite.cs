using Nivra.Engine;

namespace Nivra.Content;

/// <summary>
/// What every part of the city builds into: the merged static geometry, the object whose box
/// colliders are the roads (tagged "Road"), the one whose colliders are everything else solid,
/// the street props to place (lamps, benches, bins, signs and the parked cars, tagged "ParkedCar"
/// so a spawn can keep clear of them), the city's root object and the seeded random source that
/// varies the buildings.
/// </summary>
public sealed class CitySite
{
    public const float TileSize = 140f;

    public CitySite(Transform root, int seed)
    {
        Root = root;
        Geometry = new StaticGeometry(TileSize, buildsMeshes: Runtime.Require.DrawsScene);
        Random = new Random(seed);
        Roads = new GameObject("Road colliders") { Tag = CityRoads.RoadTag };
        Roads.Transform.SetParent(root, worldPositionStays: false);
        Solids = new GameObject("Solid colliders");
        Solids.Transform.SetParent(root, worldPositionStays: false);
    }

    public const string ParkedCarTag = "ParkedCar";

    public StaticGeometry Geometry { get; }

    public GameObject Roads { get; }

    public GameObject Solids { get; }

    /// <summary>Props that fall over or are pushed when a car hits them; <see cref="StreetProps"/> makes them.</summary>
    public List<StreetPropPlacement> Props { get; } = new();

    public Transform Root { get; }

    public Random Random { get; }

    /// <summary>Rectangles for the map picture, in the order drawn: ground first, roofs last.</summary>
    public List<(System.Numerics.Vector2 Min, System.Numerics.Vector2 Max, Color Color)> MapMarks { get; } = new();

    public void MapMark(System.Numerics.Vector2 min, System.Numerics.Vector2 max, Color color) => MapMarks.Add((min, max, color));

    /// <summary>A new empty object under the city's root at a world position.</summary>
    public GameObject Place(string name, System.Numerics.Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root, worldPositionStays: false);
        go.Transform.Position = position;
        return go;
    }
}
