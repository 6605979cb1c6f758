using System.Numerics;

namespace Nivra.Content;

/// <summary>The places the world map names.</summary>
public enum MapLandmarkKind
{
    Garage,
    ClothesShop,
    GasStation,
    DriftingSquare,
}

/// <summary>A place the world map names, at its world position.</summary>
public readonly record struct MapLandmark(MapLandmarkKind Kind, Vector3 Position);
