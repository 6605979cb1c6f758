/*
 * Fills city blocks with randomly sized buildings. FillBlock insets the block by the pavement,
 * sets a height limit from the block's distance to the origin and calls Row for each requested
 * side. Row cuts its strip into footprints and hands each to Building, which draws the body, adds
 * a collider and a map mark, calls Windows and finishes the roof. CityEntrances calls Building
 * directly. The whole chain draws from site.Random, so adding, dropping or reordering a draw
 * changes what is generated after it.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// Buildings: a body in a facade colour, rows of windows on every side (shop windows and a door on
/// the ground floor), and either a flat roof with a parapet and roof boxes or a gable roof.
/// </summary>
public static class CityBuildings
{
    /// <summary>
    /// Row rounds heights to multiples of this and Windows divides by it to count floors, so both
    /// must keep using the same value.
    /// </summary>
    public const float FloorHeight = 3.2f;

    /// <summary>Lines the edges of a block with buildings, leaving a courtyard; taller towards the centre.</summary>
    public static void FillBlock(CitySite site, Vector2 min, Vector2 max, bool north = true, bool south = true, bool west = true, bool east = true)
    {
        var inner = (Min: min + new Vector2(CityLayout.PavementWidth), Max: max - new Vector2(CityLayout.PavementWidth));
        var centre = (min + max) / 2f;
        // Falls from 1 at the city's origin to 0 at 672 m (560 × 1.2) and beyond. Squaring it
        // below gathers the height in the middle: a block centred 336 m out gets 0.5, hence a
        // limit of 10 + 45 × 0.25 = 21.25 m.
        float tall = 1f - Math.Clamp(centre.Length() / (CityLayout.RingHalf * 1.2f), 0f, 1f);
        float maxHeight = 10f + 45f * tall * tall;
        float depth = 16f + (float)site.Random.NextDouble() * 6f;
        // North and south rows run the whole width; the east and west rows fill between them.
        float fromZ = north ? inner.Min.Y + depth + 2f : inner.Min.Y;
        float toZ = south ? inner.Max.Y - depth - 2f : inner.Max.Y;
        if (north)
            Row(site, inner.Min.X, inner.Max.X, inner.Min.Y, inner.Min.Y + depth, alongX: true, -Vector3.UnitZ, maxHeight);
        if (south)
            Row(site, inner.Min.X, inner.Max.X, inner.Max.Y - depth, inner.Max.Y, alongX: true, Vector3.UnitZ, maxHeight);
        if (west)
            Row(site, fromZ, toZ, inner.Min.X, inner.Min.X + depth, alongX: false, -Vector3.UnitX, maxHeight);
        if (east)
            Row(site, fromZ, toZ, inner.Max.X - depth, inner.Max.X, alongX: false, Vector3.UnitX, maxHeight);
        // The inset assumes a row of buildings on all four sides; its extra 3 m leaves a strip
        // between their backs and the lawn.
        if (north && south && west && east)
            Courtyard(site, inner.Min + new Vector2(depth + 3f), inner.Max - new Vector2(depth + 3f));
    }

    /// <summary>One building on the footprint <paramref name="min"/>..<paramref name="max"/>; its door faces <paramref name="street"/>.</summary>
    public static void Building(CitySite site, Vector2 min, Vector2 max, float height, Vector3 street, Material facade, Material roof, bool gable)
    {
        var geometry = site.Geometry;
        var random = site.Random;
        float baseY = CityLayout.KerbTop;
        var size = max - min;
        var mid = (min + max) / 2f;
        var body = new Vector3(mid.X, baseY + height / 2f, mid.Y);
        geometry.Box(facade, body, new Vector3(size.X, height, size.Y));
        site.MapMark(min, max, (gable ? roof.Color : facade.Color) * 0.85f);
        // The collider repeats the drawn body; the gable, parapet and roof box below get none
        // here.
        var box = site.Solids.AddComponent<BoxCollider>();
        box.Center = body;
        box.Size = new Vector3(size.X, height, size.Y);

        Windows(geometry, mid, size, baseY, height, street, random);
        float top = baseY + height;
        if (gable)
        {
            // The ridge follows the longer side. A 20 × 16 footprint gives the mesh a scale of
            // 16.6 across and 20.6 along, then turns it 90 degrees so that the 20.6 lies along X.
            bool ridgeAlongZ = size.Y >= size.X;
            geometry.Add(CityShapes.Gable, roof, new Vector3(mid.X, top, mid.Y), new Vector3(ridgeAlongZ ? size.X + 0.6f : size.Y + 0.6f, 3.5f, ridgeAlongZ ? size.Y + 0.6f : size.X + 0.6f), ridgeAlongZ ? 0f : 90f);
            return;
        }
        geometry.Box(roof, new Vector3(mid.X, top + 0.05f, mid.Y), new Vector3(size.X - 0.6f, 0.1f, size.Y - 0.6f));
        // Parapet.
        geometry.Box(facade, new Vector3(mid.X, top + 0.4f, min.Y + 0.15f), new Vector3(size.X, 0.8f, 0.3f));
        geometry.Box(facade, new Vector3(mid.X, top + 0.4f, max.Y - 0.15f), new Vector3(size.X, 0.8f, 0.3f));
        // These two strips are 0.6 m shorter so that they fit between the 0.3 m thick north and
        // south strips instead of overlapping them at the corners.
        geometry.Box(facade, new Vector3(min.X + 0.15f, top + 0.4f, mid.Y), new Vector3(0.3f, 0.8f, size.Y - 0.6f));
        geometry.Box(facade, new Vector3(max.X - 0.15f, top + 0.4f, mid.Y), new Vector3(0.3f, 0.8f, size.Y - 0.6f));
        if (random.Next(3) > 0)
        {
            var unit = new Vector3(mid.X + (float)(random.NextDouble() - 0.5) * size.X * 0.4f, top + 1.2f, mid.Y + (float)(random.NextDouble() - 0.5) * size.Y * 0.4f);
            geometry.Box(CityPalette.Metal, unit, new Vector3(3f, 2.4f, 2.5f));
        }
    }

    /// <summary>The yard behind a block's buildings: a lawn with a few trees.</summary>
    private static void Courtyard(CitySite site, Vector2 min, Vector2 max)
    {
        var mid = (min + max) / 2f;
        var size = max - min;
        // Deep rows on a small block can leave a tiny or even negative yard, which is skipped
        // before any random number is drawn.
        if (size.X < 8f || size.Y < 8f)
            return;
        site.Geometry.Add(Primitives.Plane, CityPalette.Grass, new Vector3(mid.X, CityLayout.KerbTop + 0.004f, mid.Y), new Vector3(size.X, 1f, size.Y));
        site.MapMark(min, max, CityPalette.Grass.Color);
        for (int t = 0; t < 5; t++)
        {
            var spot = min + new Vector2((float)site.Random.NextDouble() * size.X, (float)site.Random.NextDouble() * size.Y);
            CityProps.Tree(site.Geometry, new Vector3(spot.X, CityLayout.KerbTop, spot.Y), 0.9f + (float)site.Random.NextDouble() * 0.5f, site.Random);
        }
    }

    /// <summary>
    /// Walks from one end of the strip to the other, one building per pass; a strip under 10 m gets
    /// nothing.
    /// </summary>
    private static void Row(CitySite site, float from, float to, float depthFrom, float depthTo, bool alongX, Vector3 street, float maxHeight)
    {
        var random = site.Random;
        float at = from;
        while (to - at >= 10f)
        {
            float width = Math.Min(12f + (float)random.NextDouble() * 16f, to - at);
            // A remainder too short for another building is absorbed: with 35 m left and a draw of
            // 27, 8 m would remain, so the building takes all 35.
            if (to - at - width < 10f)
                width = to - at;
            float height = MathF.Max(7f, (0.35f + 0.65f * (float)random.NextDouble()) * maxHeight);
            // Snaps to whole floors plus 0.6 m, which Windows subtracts again: 20 m is 6.25
            // floors, so it becomes 6 × 3.2 + 0.6 = 19.8 m.
            height = MathF.Round(height / FloorHeight) * FloorHeight + 0.6f;
            var facade = CityPalette.Facades[random.Next(CityPalette.Facades.Length)];
            var roof = CityPalette.Roofs[random.Next(CityPalette.Roofs.Length)];
            // Three floors (10.2 m) can have a gable, four (13.4 m) cannot; the coin is tossed
            // only for the low ones.
            bool gable = height < 12f && random.Next(2) == 0;
            var min = alongX ? new Vector2(at, depthFrom) : new Vector2(depthFrom, at);
            var max = alongX ? new Vector2(at + width, depthTo) : new Vector2(depthTo, at + width);
            Building(site, min, max, height, street, facade, roof, gable);
            at += width + (random.Next(4) == 0 ? 3f : 0f);
        }
    }

    private static void Windows(StaticGeometry geometry, Vector2 mid, Vector2 size, float baseY, float height, Vector3 street, Random random)
    {
        int floors = Math.Max(1, (int)((height - 0.6f) / FloorHeight));
        Span<Vector3> sides = stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in sides)
        {
            float length = MathF.Abs(normal.X) > 0.5f ? size.Y : size.X;
            float half = MathF.Abs(normal.X) > 0.5f ? size.X / 2f : size.Y / 2f;
            // The 2 cm offset keeps the panes in front of the wall, where they would otherwise lie
            // in the same plane.
            var face = new Vector3(mid.X, 0f, mid.Y) + normal * (half + 0.02f);
            var along = new Vector3(normal.Z, 0f, normal.X);
            // A 20 m wall gives 19 / 3.4, so 5 openings 4 m apart, centred at -8, -4, 0, 4 and 8
            // from the middle.
            int count = Math.Max(1, (int)((length - 1f) / 3.4f));
            float step = length / count;
            // An exact comparison: street must be one of the four axis directions above, or no
            // side gets a door.
            bool front = normal == street;
            for (int f = 0; f < floors; f++)
            {
                float y = baseY + f * FloorHeight + (f == 0 ? 1.4f : 1.8f);
                for (int w = 0; w < count; w++)
                {
                    var centre = face + along * (-length / 2f + step * (w + 0.5f)) + Vector3.UnitY * y;
                    // With an even count there is no middle slot, so the door sits half a step off
                    // centre. It also skips the lit-window draw below.
                    if (f == 0 && front && w == count / 2)
                    {
                        // Lowering the centre from 1.4 to 1.1 m makes the 2.2 m door start at
                        // pavement level.
                        CityShapes.WallQuad(geometry, CityPalette.Door, centre - Vector3.UnitY * 0.3f, normal, 1.6f, 2.2f);
                        continue;
                    }
                    var material = random.Next(7) == 0 ? CityPalette.WindowLit : CityPalette.Window;
                    if (f == 0)
                        CityShapes.WallQuad(geometry, material, centre, normal, step * 0.75f, 2f);
                    else
                        CityShapes.WallQuad(geometry, material, centre, normal, 1.5f, 1.7f);
                }
            }
        }
    }
}
