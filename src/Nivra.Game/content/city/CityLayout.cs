using System.Numerics;

namespace Nivra.Content;

/// <summary>What stands on one block of the grid.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    Square,
    GasStation,
    Garage,
    ClothesShop,
}

/// <summary>
/// The city's plan, in metres: a square ring road around an 8 × 8 grid of streets 140 m apart,
/// so the ring encloses 1120 m × 1120 m, with grass fields around it. Every other line is an
/// avenue wide enough to drift on (the ring, the two through the middle and two more each way);
/// where two avenues cross, the blocks' corners are rounded. X runs east, Z south; the ground is
/// at Y = 0, the road surface at <see cref="RoadTop"/>, blocks and pavements at <see cref="KerbTop"/>.
/// </summary>
public static class CityLayout
{
    public const int Blocks = 8;
    public const float Spacing = 140f;
    public const float RingHalf = Blocks * Spacing / 2f;
    public const float StreetWidth = 14f;
    public const float AvenueWidth = 24f;
    public const float RingWidth = AvenueWidth;

    /// <summary>Radius of a block's kerb where two avenues cross.</summary>
    public const float CornerRadius = 9f;
    public const float PavementWidth = 4f;
    public const float RoadTop = 0.04f;
    public const float KerbTop = 0.16f;

    /// <summary>The ground around the city reaches this far from the centre.</summary>
    public const float GroundHalf = 760f;

    /// <summary>Ground height of the three spawn points: a little above the road, so what spawns settles.</summary>
    public const float SpawnHeight = 0.5f;

    /// <summary>The centre line of street <paramref name="k"/> (0 and <see cref="Blocks"/> are the ring).</summary>
    public static float Line(int k) => -RingHalf + k * Spacing;

    /// <summary>The index of the line nearest to <paramref name="at"/> (a world X or Z).</summary>
    public static int LineAt(float at) => Math.Clamp((int)MathF.Round((at + RingHalf) / Spacing), 0, Blocks);

    /// <summary>The ring and every even line are avenues.</summary>
    public static bool IsAvenue(int k) => k % 2 == 0;

    public static float Width(int k) => IsAvenue(k) ? AvenueWidth : StreetWidth;

    /// <summary>True where lines <paramref name="a"/> (along Z) and <paramref name="b"/> (along X) are both avenues: the corners there are rounded.</summary>
    public static bool IsBigCrossing(int a, int b) => IsAvenue(a) && IsAvenue(b);

    public static BlockKind Kind(int i, int j) => (i, j) switch
    {
        (4, 3) => BlockKind.Square,
        (2, 4) => BlockKind.Garage,
        (3, 4) => BlockKind.ClothesShop,
        (1, 2) or (6, 5) => BlockKind.GasStation,
        (2, 2) or (5, 6) or (1, 5) => BlockKind.Park,
        _ => BlockKind.Buildings,
    };

    /// <summary>The part of block (i, j) between its streets' edges: min and max corners on the ground.</summary>
    public static (Vector2 Min, Vector2 Max) BlockArea(int i, int j) => (
        new Vector2(Line(i) + Width(i) / 2f, Line(j) + Width(j) / 2f),
        new Vector2(Line(i + 1) - Width(i + 1) / 2f, Line(j + 1) - Width(j + 1) / 2f));

    public static Vector2 BlockCentre(int i, int j) => new(Line(i) + Spacing / 2f, Line(j) + Spacing / 2f);

    /// <summary>The middle of the drifting square.</summary>
    public static Vector2 SquareCentre => BlockCentre(4, 3);

    /// <summary>On the open square, at its west side: cars line up along +X from here.</summary>
    public static Vector3 Spwon => new(BlockCentre(4, 3).X - 45f, SpawnHeight, BlockCentre(4, 3).Y);

    /// <summary>On the street in front of the garage's door (the garage faces north onto street 4).</summary>
    public static Vector3 GarageSpwon => new(BlockCentre(2, 4).X - 20f, SpawnHeight, Line(4) - 3f);

    public static Vector3 ClotheStoreSpwon => new(BlockCentre(3, 4).X - 20f, SpawnHeight, Line(4) - 3f);
}
