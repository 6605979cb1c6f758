using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>Street furniture: lamps, trees, benches, bins, fences and parked cars, all merged static geometry.</summary>
public static class CityProps
{
    private static readonly Material[] ParkedPaints =
    {
        new("Parked red", new Color(0.7f, 0.12f, 0.1f)), new("Parked blue", new Color(0.15f, 0.3f, 0.65f)),
        new("Parked silver", new Color(0.7f, 0.72f, 0.74f)), new("Parked black", new Color(0.12f, 0.12f, 0.14f)),
        new("Parked white", new Color(0.9f, 0.9f, 0.9f)), new("Parked green", new Color(0.2f, 0.45f, 0.3f)),
    };

    /// <summary>A street lamp on the ground at <paramref name="foot"/>, its arm reaching towards <paramref name="towards"/>.</summary>
    public static void Lamp(StaticGeometry geometry, Vector3 foot, Vector3 towards)
    {
        geometry.Add(Primitives.Cylinder, CityPalette.Metal, foot + new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f));
        var arm = foot + towards * 0.8f + new Vector3(0, 6.9f, 0);
        geometry.Box(CityPalette.Metal, arm, new Vector3(MathF.Abs(towards.X) * 1.6f + 0.12f, 0.12f, MathF.Abs(towards.Z) * 1.6f + 0.12f));
        geometry.Box(CityPalette.LampGlow, foot + towards * 1.5f + new Vector3(0, 6.75f, 0), new Vector3(0.5f, 0.2f, 0.5f));
    }

    public static void Tree(StaticGeometry geometry, Vector3 foot, float size, Random random)
    {
        geometry.Add(Primitives.Cylinder, CityPalette.Trunk, foot + new Vector3(0, 1.4f * size, 0), new Vector3(0.35f * size, 2.8f * size, 0.35f * size));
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
    public static void Bench(StaticGeometry geometry, Vector3 foot, float yawDegrees)
    {
        var turn = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f);
        void Part(Material m, Vector3 local, Vector3 size) =>
            geometry.Add(Primitives.Box, m, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(local) * turn * Matrix4x4.CreateTranslation(foot));
        Part(CityPalette.Wood, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f));
        Part(CityPalette.Wood, new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.5f, 0.06f));
        Part(CityPalette.Metal, new Vector3(-0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f));
        Part(CityPalette.Metal, new Vector3(0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f));
    }

    public static void Bin(StaticGeometry geometry, Vector3 foot) =>
        geometry.Add(Primitives.Cylinder, CityPalette.Blue, foot + new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f));

    /// <summary>A fence along a straight line: posts every 2.5 m and two rails.</summary>
    public static void Fence(StaticGeometry geometry, Vector3 from, Vector3 to, Material material)
    {
        var span = to - from;
        float length = span.Length();
        float yaw = MathF.Atan2(span.X, span.Z) * 180f / MathF.PI;
        var middle = (from + to) / 2f;
        geometry.Box(material, middle + new Vector3(0, 0.55f, 0), new Vector3(0.06f, 0.08f, length), yaw);
        geometry.Box(material, middle + new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.08f, length), yaw);
        int posts = Math.Max(1, (int)(length / 2.5f));
        for (int p = 0; p <= posts; p++)
            geometry.Box(material, from + span * (p / (float)posts) + new Vector3(0, 0.55f, 0), new Vector3(0.1f, 1.1f, 0.1f));
    }

    /// <summary>A parked car (not drivable, but solid) with its long side along <paramref name="alongX"/>.</summary>
    public static void ParkedCar(CitySite site, Vector3 foot, bool alongX)
    {
        var geometry = site.Geometry;
        var random = site.Random;
        var paint = ParkedPaints[random.Next(ParkedPaints.Length)];
        float yaw = alongX ? 90f : 0f;
        geometry.Box(paint, foot + new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.65f, 4.2f), yaw);
        geometry.Box(paint, foot + new Vector3(0, 1.15f, 0), new Vector3(1.6f, 0.5f, 2.2f), yaw);
        geometry.Box(CityPalette.Window, foot + new Vector3(0, 1.15f, 0), new Vector3(1.64f, 0.36f, 2.1f), yaw);
        foreach (var (dx, dz) in new[] { (-0.8f, -1.3f), (0.8f, -1.3f), (-0.8f, 1.3f), (0.8f, 1.3f) })
        {
            var wheel = alongX ? new Vector3(dz, 0.34f, dx) : new Vector3(dx, 0.34f, dz);
            geometry.Add(Primitives.Cylinder, CityPalette.Dark, Matrix4x4.CreateScale(0.68f, 0.25f, 0.68f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(foot + wheel));
        }
        var box = site.ParkedCars.AddComponent<BoxCollider>();
        box.Center = foot + new Vector3(0, 0.8f, 0);
        box.Size = alongX ? new Vector3(4.2f, 1.2f, 1.8f) : new Vector3(1.8f, 1.2f, 4.2f);
    }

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
                if (n % 2 == side % 2)
                    Lamp(geometry, At(d, 0f), outward);
                else if (trees)
                    Tree(geometry, At(d, 1.4f), 0.8f, random);
                if (n % 3 == 1)
                    Bench(geometry, At(d + 6f, 2.6f), alongX ? (outward.Z > 0 ? 0f : 180f) : (outward.X > 0 ? 90f : -90f));
                if (n % 4 == 2)
                    Bin(geometry, At(d + 9f, 0.6f));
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
