/*
 * Lays one road surface over the rectangle, then adds everything else relative to its midpoint:
 * two dashed rings merged into the site's static geometry, and a tyre stack with a lamp in each
 * corner.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>The open square for drifting: one asphalt surface tagged "Road", a painted circle and lane, tyre stacks at the corners.</summary>
public static class CitySquare
{
    public static void Build(CitySite site, Vector2 min, Vector2 max)
    {
        var geometry = site.Geometry;
        var mid = (min + max) / 2f;
        var size = max - min;
        CityRoads.Surface(site, CityPalette.SquareAsphalt, new Vector3(mid.X, 0f, mid.Y), size);
        for (int i = 0; i < 56; i++)
        {
            float angle = i * MathF.PI * 2f / 56f;
            foreach (float radius in new[] { 18f, 34f })
            {
                var at = mid + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                // Yaw of minus the angle turns the dash's long Z side along the ring's tangent.
                // Dashes are 0.1 × radius long but spaced 2π/56 ≈ 0.112 × radius, so both rings
                // keep gaps: 1.8 long every 2.02 at radius 18.
                geometry.Add(Primitives.Plane, i % 2 == 0 ? CityPalette.LaneMark : CityPalette.YellowMark,
                    new Vector3(at.X, CityLayout.RoadTop + 0.005f, at.Y), new Vector3(0.35f, 1f, radius * 0.1f), -angle * 180f / MathF.PI);
            }
        }
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var corner = mid + new Vector2(sx * (size.X / 2f - 4f), sy * (size.Y / 2f - 4f));
            for (int t = 0; t < 3; t++)
                geometry.Add(Primitives.Cylinder, t % 2 == 0 ? CityPalette.Dark : CityPalette.Red, new Vector3(corner.X, CityLayout.RoadTop + 0.2f + t * 0.4f, corner.Y), new Vector3(1.2f, 0.4f, 1.2f));
            // Stands 3 further in along X than the stack, facing the middle.
            CityProps.Lamp(site, new Vector3(corner.X - sx * 3f, CityLayout.RoadTop, corner.Y), new Vector3(-sx, 0, 0));
        }
    }
}
