using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// The streets and the ring road: asphalt between the crossings and over them, lane markings,
/// zebra crossings, and the colliders tagged "Road" that the drift and the wheels read.
/// </summary>
public static class CityRoads
{
    public const string RoadTag = "Road";
    private const float MarkLift = 0.005f;

    public static void Build(CitySite site)
    {
        for (int a = 0; a <= CityLayout.Blocks; a++)
        {
            for (int b = 0; b <= CityLayout.Blocks; b++)
            {
                var centre = new Vector3(CityLayout.Line(a), 0f, CityLayout.Line(b));
                Surface(site, CityPalette.Asphalt, centre, new Vector2(CityLayout.Width(a), CityLayout.Width(b)));
                if (CityLayout.IsBigCrossing(a, b))
                    RoundedCorners(site, a, b, centre);
            }
        }
        for (int k = 0; k <= CityLayout.Blocks; k++)
        {
            for (int a = 0; a < CityLayout.Blocks; a++)
            {
                float from = CityLayout.Line(a) + CityLayout.Width(a) / 2f;
                float to = CityLayout.Line(a + 1) - CityLayout.Width(a + 1) / 2f;
                Segment(site, k, a, from, to, alongX: true);
                Segment(site, k, a, from, to, alongX: false);
            }
        }
    }

    /// <summary>The asphalt a big crossing gains where the blocks round it have their corners rounded off.</summary>
    private static void RoundedCorners(CitySite site, int a, int b, Vector3 centre)
    {
        float r = CityLayout.CornerRadius;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            int i = sx < 0 ? a - 1 : a, j = sz < 0 ? b - 1 : b;
            if (i < 0 || j < 0 || i >= CityLayout.Blocks || j >= CityLayout.Blocks)
                continue;
            var corner = centre + new Vector3(sx * (CityLayout.Width(a) + r) / 2f, 0f, sz * (CityLayout.Width(b) + r) / 2f);
            Surface(site, CityPalette.Asphalt, corner, new Vector2(r, r));
        }
    }

    /// <summary>A flat road surface whose top is at road height, drawn and solid.</summary>
    public static void Surface(CitySite site, Material material, Vector3 centre, Vector2 size)
    {
        var position = new Vector3(centre.X, CityLayout.RoadTop / 2f, centre.Z);
        var extent = new Vector3(size.X, CityLayout.RoadTop, size.Y);
        site.Geometry.Box(material, position, extent);
        site.MapMark(new Vector2(centre.X - size.X / 2f, centre.Z - size.Y / 2f), new Vector2(centre.X + size.X / 2f, centre.Z + size.Y / 2f), material.Color);
        var box = site.Roads.AddComponent<BoxCollider>();
        box.Center = position;
        box.Size = extent;
    }

    /// <summary>A flat mark painted on the road (a plane just above its surface).</summary>
    public static void Mark(StaticGeometry geometry, Material material, float x, float z, float sizeX, float sizeZ) =>
        geometry.Add(Primitives.Plane, material, new Vector3(x, CityLayout.RoadTop + MarkLift, z), new Vector3(sizeX, 1f, sizeZ));

    /// <summary>Street <paramref name="k"/> between its crossings with lines <paramref name="a"/> and a + 1.</summary>
    private static void Segment(CitySite site, int k, int a, float from, float to, bool alongX)
    {
        var geometry = site.Geometry;
        float line = CityLayout.Line(k);
        float width = CityLayout.Width(k);
        float length = to - from;
        float middle = (from + to) / 2f;
        Vector3 At(float along, float across) => alongX ? new Vector3(along, 0f, line + across) : new Vector3(line + across, 0f, along);
        void Paint(Material material, float along, float across, float sizeAlong, float sizeAcross)
        {
            var p = At(along, across);
            Mark(geometry, material, p.X, p.Z, alongX ? sizeAlong : sizeAcross, alongX ? sizeAcross : sizeAlong);
        }

        Surface(site, CityPalette.Asphalt, At(middle, 0f), alongX ? new Vector2(length, width) : new Vector2(width, length));

        const float crossing = 4f;
        // Past a rounded corner the zebra and the lines start where the kerb runs straight again.
        float zebraFrom = from + (CityLayout.IsBigCrossing(k, a) ? CityLayout.CornerRadius : 0f);
        float zebraTo = to - (CityLayout.IsBigCrossing(k, a + 1) ? CityLayout.CornerRadius : 0f);
        float markedFrom = zebraFrom + crossing + 2f;
        float markedTo = zebraTo - crossing - 2f;
        if (CityLayout.IsAvenue(k))
        {
            // An avenue: a double yellow centre line, white edge lines, and two lanes each way.
            Paint(CityPalette.YellowMark, middle, -0.2f, markedTo - markedFrom, 0.15f);
            Paint(CityPalette.YellowMark, middle, 0.2f, markedTo - markedFrom, 0.15f);
            Paint(CityPalette.LaneMark, middle, -width / 2f + 0.6f, length, 0.2f);
            Paint(CityPalette.LaneMark, middle, width / 2f - 0.6f, length, 0.2f);
            for (float d = markedFrom; d + 3f <= markedTo; d += 9f)
            {
                Paint(CityPalette.LaneMark, d + 1.5f, -width / 4f, 3f, 0.15f);
                Paint(CityPalette.LaneMark, d + 1.5f, width / 4f, 3f, 0.15f);
            }
        }
        else
        {
            for (float d = markedFrom; d + 3f <= markedTo; d += 9f)
                Paint(CityPalette.LaneMark, d + 1.5f, 0f, 3f, 0.18f);
        }
        // Zebra crossings at both ends: stripes along the road, side by side across it.
        for (float across = -width / 2f + 1f; across <= width / 2f - 1f; across += 1.1f)
        {
            Paint(CityPalette.LaneMark, zebraFrom + 1f + crossing / 2f, across, crossing, 0.55f);
            Paint(CityPalette.LaneMark, zebraTo - 1f - crossing / 2f, across, crossing, 0.55f);
        }
    }
}
