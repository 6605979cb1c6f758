/*
 * Lays out a park on the rectangle it is given, inset by a pavement's width on each side, with all
 * heights measured from the pavement's top. Ground, pond, trees and fence go into the site's
 * static geometry, while benches and lamps are recorded as street props. The trees draw on the
 * site's shared random numbers, so another draw here shifts whatever is drawn afterwards.
 */
using System.Numerics;
using Nivra.Engine;

namespace Nivra.Content;

/// <summary>A park: lawn, crossing paths, a pond, trees, benches and a low fence with gaps at the paths.</summary>
public static class CityParks
{
    public static void Build(CitySite site, Vector2 min, Vector2 max)
    {
        var geometry = site.Geometry;
        var random = site.Random;
        float y = CityLayout.KerbTop + 0.004f;
        var lawnMin = min + new Vector2(CityLayout.PavementWidth);
        var lawnMax = max - new Vector2(CityLayout.PavementWidth);
        var mid = (min + max) / 2f;
        var size = lawnMax - lawnMin;
        geometry.Add(Engine.Rendering.Primitives.Plane, CityPalette.Grass, new Vector3(mid.X, y, mid.Y), new Vector3(size.X, 1f, size.Y));
        // Lifted 3 mm over the lawn, so the two planes don't flicker against each other.
        geometry.Add(Engine.Rendering.Primitives.Plane, CityPalette.Path, new Vector3(mid.X, y + 0.003f, mid.Y), new Vector3(size.X, 1f, 4f));
        geometry.Add(Engine.Rendering.Primitives.Plane, CityPalette.Path, new Vector3(mid.X, y + 0.003f, mid.Y), new Vector3(4f, 1f, size.Y));
        var pond = new Vector3(mid.X + size.X * 0.25f, y, mid.Y + size.Y * 0.25f);
        geometry.Add(Engine.Rendering.Primitives.Cylinder, CityPalette.Kerb, pond + new Vector3(0, 0.1f, 0), new Vector3(22f, 0.2f, 16f));
        geometry.Add(Engine.Rendering.Primitives.Cylinder, CityPalette.Water, pond + new Vector3(0, 0.12f, 0), new Vector3(20f, 0.2f, 14f));

        // 45 tries, not 45 trees: a spot on a path or in the pond is dropped, not drawn again.
        for (int t = 0; t < 45; t++)
        {
            var spot = new Vector2(lawnMin.X + 3f + (float)random.NextDouble() * (size.X - 6f), lawnMin.Y + 3f + (float)random.NextDouble() * (size.Y - 6f));
            // The paths reach 2 m from the middle lines; 4 m also clears the benches at 3 m.
            bool onPath = MathF.Abs(spot.X - mid.X) < 4f || MathF.Abs(spot.Y - mid.Y) < 4f;
            bool inPond = Vector2.Distance(spot, new Vector2(pond.X, pond.Z)) < 14f;
            if (!onPath && !inPond)
                CityProps.Tree(geometry, new Vector3(spot.X, y, spot.Y), 0.8f + (float)random.NextDouble() * 0.6f, random);
        }
        // On a 121 m block the lawn is 113 m, so d runs 12, 28, 44.
        for (float d = 12f; d < size.X / 2f - 6f; d += 16f)
        {
            CityProps.Bench(site, new Vector3(mid.X + d, y, mid.Y - 3f), 180f);
            CityProps.Bench(site, new Vector3(mid.X - d, y, mid.Y + 3f), 0f);
            CityProps.Lamp(site, new Vector3(mid.X + d + 8f, y, mid.Y + 2.6f), -Vector3.UnitZ);
        }

        // The fence round the lawn, open where the paths meet the pavement.
        var fence = CityPalette.Wood;
        // Half the opening: 6 m in all, leaving 1 m either side of the 4 m path.
        float gap = 3f;
        var a = new Vector3(lawnMin.X, y, lawnMin.Y);
        var b = new Vector3(lawnMax.X, y, lawnMin.Y);
        var c = new Vector3(lawnMax.X, y, lawnMax.Y);
        var d2 = new Vector3(lawnMin.X, y, lawnMax.Y);
        foreach (var (from, to) in new[] { (a, b), (b, c), (c, d2), (d2, a) })
        {
            var centre = (from + to) / 2f;
            var dir = Vector3.Normalize(to - from);
            CityProps.Fence(geometry, from, centre - dir * gap, fence);
            CityProps.Fence(geometry, centre + dir * gap, to, fence);
        }
    }
}
