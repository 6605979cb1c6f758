using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>Street furniture: trees and fences as merged static geometry; lamps, signs, benches, bins and parked cars as <see cref="StreetProps"/>.</summary>
public static class CityProps
{
    /// <summary>A street lamp on the ground at <paramref name="foot"/>, its arm reaching towards <paramref name="towards"/>.</summary>
    public static void Lamp(CitySite site, Vector3 foot, Vector3 towards) =>
        site.Props.Add(new StreetPropPlacement(StreetPropKind.Lamp, foot, MathF.Atan2(towards.X, towards.Z) * 180f / MathF.PI));

    /// <summary>A sign on a post, its face towards <paramref name="towards"/>.</summary>
    public static void Sign(CitySite site, Vector3 foot, Vector3 towards) =>
        site.Props.Add(new StreetPropPlacement(StreetPropKind.Sign, foot, MathF.Atan2(towards.X, towards.Z) * 180f / MathF.PI));

    public static void Tree(StaticGeometry geometry, Vector3 foot, float size, Random random)
    {
        geometry.Add(Primitives.Cylinder, CityPalette.Trunk, foot + new Vector3(0, 1.4f * size, 0), new Vector3(0.35f * size, 2.8f * size, 0.35f * size));
        // Colour and shape are drawn one after the other for every tree, so each tree uses exactly
        // two numbers.
        var leaves = random.Next(2) == 0 ? CityPalette.Leaves : CityPalette.LeavesLight;
        if (random.Next(3) == 0)
        {
            // A conifer: two stacked cones.
            geometry.Add(Primitives.Cone, leaves, foot + new Vector3(0, 3.6f * size, 0), new Vector3(3f * size, 3.2f * size, 3f * size));
            geometry.Add(Primitives.Cone, leaves, foot + new Vector3(0, 5.2f * size, 0), new Vector3(2.2f * size, 2.6f * size, 2.2f * size));
            return;
        }
        geometry.Add(Primitives.Sphere, leaves, foot + new Vector3(0, 3.6f * size, 0), new Vector3(3.4f * size, 3f * size, 3.4f * size));
        geometry.Add(Primitives.Sphere, leaves, foot + new Vector3(0.6f * size, 4.6f * size, 0.3f * size), new Vector3(2.2f * size));
    }

    /// <summary>A bench facing <paramref name="yawDegrees"/>.</summary>
    public static void Bench(CitySite site, Vector3 foot, float yawDegrees) =>
        site.Props.Add(new StreetPropPlacement(StreetPropKind.Bench, foot, yawDegrees));

    public static void Bin(CitySite site, Vector3 foot) =>
        site.Props.Add(new StreetPropPlacement(StreetPropKind.Bin, foot, 0f));

    /// <summary>A fence along a straight line: posts every 2.5 m and two rails.</summary>
    public static void Fence(StaticGeometry geometry, Vector3 from, Vector3 to, Material material)
    {
        var span = to - from;
        float length = span.Length();
        // The rails are long in Z, so the yaw is measured from +Z: a span along +X gives 90
        // degrees. Only the heading is turned, so both ends should be at the same height.
        float yaw = MathF.Atan2(span.X, span.Z) * 180f / MathF.PI;
        var middle = (from + to) / 2f;
        geometry.Box(material, middle + new Vector3(0, 0.55f, 0), new Vector3(0.06f, 0.08f, length), yaw);
        geometry.Box(material, middle + new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.08f, length), yaw);
        // Counts the intervals, which stretch to fit: 57 m gives 22 intervals of about 2.59 m and
        // 23 posts. The minimum of 1 prevents a division by zero on short spans.
        int posts = Math.Max(1, (int)(length / 2.5f));
        for (int p = 0; p <= posts; p++)
            geometry.Box(material, from + span * (p / (float)posts) + new Vector3(0, 0.55f, 0), new Vector3(0.1f, 1.1f, 0.1f));
    }

    /// <summary>A parked car (not drivable, but it can be pushed) with its long side along <paramref name="alongX"/>.</summary>
    public static void ParkedCar(CitySite site, Vector3 foot, bool alongX) =>
        site.Props.Add(new StreetPropPlacement(StreetPropKind.ParkedCar, foot, alongX ? 90f : 0f, site.Random.Next(StreetPropModel.ParkedPaints.Length)));

    /// <summary>Lamps, street trees, benches and bins along the pavements of a block; a few cars parked at the kerb.</summary>
    public static void Streetside(CitySite site, Vector2 min, Vector2 max, bool trees)
    {
        var geometry = site.Geometry;
        var random = site.Random;
        float y = CityLayout.KerbTop;
        float edge = 0.9f;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            // Clear of the corners, rounded or not, so nothing stands in a driver's line round them.
            float from = (alongX ? min.X : min.Y) + CityLayout.CornerRadius + 3f;
            float to = (alongX ? max.X : max.Y) - CityLayout.CornerRadius - 3f;
            float fixedAt = side switch { 0 => min.Y + edge, 1 => max.Y - edge, 2 => min.X + edge, _ => max.X - edge };
            var outward = side switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            Vector3 At(float along, float inset) => alongX ? new Vector3(along, y, fixedAt - outward.Z * inset) : new Vector3(fixedAt - outward.X * inset, y, along);
            int n = 0;
            for (float d = from; d <= to; d += 28f, n++)
            {
                if (n == 0 && side % 2 == 0)
                    Sign(site, At(d - 2f, 0.4f), outward);
                if (n % 2 == side % 2)
                    Lamp(site, At(d, 0f), outward);
                else if (trees)
                    Tree(geometry, At(d, 1.4f), 0.8f, random);
                if (n % 3 == 1)
                    Bench(site, At(d + 6f, 2.6f), alongX ? (outward.Z > 0 ? 0f : 180f) : (outward.X > 0 ? 90f : -90f));
                if (n % 4 == 2)
                    Bin(site, At(d + 9f, 0.6f));
            }
            // Parked cars on the road beside the kerb, on some sides of the narrow streets; the avenues stay open.
            float kerbLine = side switch { 0 => min.Y, 1 => max.Y, 2 => min.X, _ => max.X };
            bool avenue = CityLayout.IsAvenue(CityLayout.LineAt(kerbLine + (side is 0 or 2 ? -1f : 1f)));
            if (random.Next(3) == 0 && !avenue)
            {
                for (float d = from + 10f; d <= to - 10f; d += 6f + (float)random.NextDouble() * 14f)
                {
                    var kerbside = At(d, 0f) + outward * (edge + 1.3f);
                    ParkedCar(site, new Vector3(kerbside.X, CityLayout.RoadTop, kerbside.Z), alongX);
                }
            }
        }
    }
}
