/*
 * Fills the current scene with a repeatable city whose size is set by a renderer budget. Build
 * lays the ground, then walks a square grid block by block, adding roads, pavement, buildings,
 * trees with lamps and parked cars, and counts renderers until the budget is used up. Add places a
 * single primitive, while CarMesh makes the one mesh that the cars share. Build also sets
 * StreetStart, so it has to run before a camera is placed by that value.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Bench.Render;

/// <summary>
/// A city-sized scene for the benchmark: a grid of blocks with roads, pavements, buildings, trees,
/// street lamps and parked cars, built from primitives until it holds the asked number of renderers.
/// </summary>
public static class CityScene
{
    public const float Block = 40f;

    /// <summary>The west end of a road through the middle of the city, at ground level.</summary>
    public static Vector3 StreetStart { get; private set; }

    public static int Build(int renderers, int seed = 5)
    {
        // RenderSettings is static, so the fog applies beyond the objects created here.
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 450f;
        // Heights, colours and car directions come from this one sequence, so a seed gives the
        // same city each run. An extra draw anywhere shifts everything after it.
        var random = new Random(seed);
        var palette = new[]
        {
            new Color(0.75f, 0.72f, 0.66f), new Color(0.55f, 0.58f, 0.64f), new Color(0.8f, 0.6f, 0.45f),
            new Color(0.62f, 0.66f, 0.58f), new Color(0.86f, 0.84f, 0.8f), new Color(0.5f, 0.45f, 0.42f),
        };
        var road = new Material("Road", new Color(0.22f, 0.22f, 0.24f));
        var pavement = new Material("Pavement", new Color(0.6f, 0.6f, 0.58f));
        var trunk = new Material("Trunk", new Color(0.4f, 0.28f, 0.18f));
        var leaves = new Material("Leaves", new Color(0.25f, 0.5f, 0.22f));
        var lamp = new Material("Lamp", new Color(0.3f, 0.3f, 0.32f));
        var car = CarMesh();

        // Lies a centimetre below zero, so the road tops at 0.01 stay clear of it.
        Add(PrimitiveShape.Plane, new Vector3(0f, -0.01f, 0f), new Vector3(2000f, 1f, 2000f), new Material("Ground", new Color(0.36f, 0.5f, 0.3f)));
        int count = 1;
        // A full block holds 21 renderers, and dividing by 18 makes the grid larger than needed,
        // so the budget ends the loops rather than the grid. For 3000 the side is 13, and 143
        // blocks, columns 0 to 10, use it up.
        int side = (int)MathF.Ceiling(MathF.Sqrt(renderers / 18f));
        // The integer division picks a whole row and the 4 is the middle of its road. With a side
        // of 13, row 6 starts at z = -20, so the street starts at (-260, 0, -16).
        StreetStart = new Vector3(-side / 2f * Block, 0f, (side / 2 - side / 2f) * Block + 4f);
        for (int bx = 0; bx < side && count < renderers; bx++)
        {
            for (int bz = 0; bz < side && count < renderers; bz++)
            {
                var corner = new Vector3((bx - side / 2f) * Block, 0f, (bz - side / 2f) * Block);
                // Two roads 8 wide run along the block's low-z and low-x edges, and the pavement
                // fills the remaining 32 by 32. The three go in together without a check between
                // them, so the returned count can end up to two above the budget.
                Add(PrimitiveShape.Box, corner + new Vector3(Block / 2f, 0f, 4f), new Vector3(Block, 0.02f, 8f), road);
                Add(PrimitiveShape.Box, corner + new Vector3(4f, 0f, Block / 2f), new Vector3(8f, 0.02f, Block), road);
                Add(PrimitiveShape.Box, corner + new Vector3(Block / 2f + 4f, 0.08f, Block / 2f + 4f), new Vector3(Block - 8f, 0.15f, Block - 8f), pavement);
                count += 3;
                for (int i = 0; i < 4 && count < renderers; i++)
                {
                    float height = 6f + (float)random.NextDouble() * 30f;
                    // Gives a two by two layout: i = 3 lands at (27, 27). Half the height lifts
                    // the box so that its base is at ground level.
                    var offset = new Vector3(13f + (i % 2) * 14f, height / 2f, 13f + (i / 2) * 14f);
                    var building = Add(PrimitiveShape.Box, corner + offset, new Vector3(11f, height, 11f), null);
                    building.GetComponent<MeshRenderer>()!.Material.Color = palette[random.Next(palette.Length)];
                    count++;
                }
                for (int i = 0; i < 4 && count + 4 <= renderers; i++)
                {
                    var spot = corner + new Vector3(9.5f + i * 7f, 0f, 9.5f);
                    Add(PrimitiveShape.Cylinder, spot + new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), trunk);
                    Add(PrimitiveShape.Sphere, spot + new Vector3(0f, 3.8f, 0f), new Vector3(2.5f, 2.5f, 2.5f), leaves);
                    Add(PrimitiveShape.Cylinder, spot + new Vector3(3.5f, 2.5f, 0f), new Vector3(0.15f, 5f, 0.15f), lamp);
                    count += 3;
                }
                for (int i = 0; i < 2 && count < renderers; i++)
                {
                    var go = new GameObject("Parked car");
                    // x = 2 is on the road along the low-x edge; the yaw below is either 0 or 180
                    // degrees, so cars stay in line with it.
                    go.Transform.Position = corner + new Vector3(2f, 0f, 12f + i * 12f);
                    go.Transform.EulerAngles = new Vector3(0f, random.Next(2) * 180f, 0f);
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = car;
                    // The order follows the sub-meshes from CarMesh: body first, wheels second.
                    r.SharedMaterials = new[] { new Material("Paint", palette[random.Next(palette.Length)] * 0.8f), new Material("Tyre", new Color(0.08f, 0.08f, 0.08f)) };
                    count++;
                }
            }
        }
        return count;
    }

    private static GameObject Add(PrimitiveShape shape, Vector3 position, Vector3 scale, Material? material)
    {
        var go = Primitives.CreateObject(shape, shape.ToString(), material);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    private static Mesh CarMesh()
    {
        var builder = new MeshBuilder();
        builder.Add(Primitives.Box, new Vector3(0f, 0.6f, 0f), Quaternion.Identity, new Vector3(1.8f, 0.6f, 4f));
        builder.Add(Primitives.Box, new Vector3(0f, 1.15f, 0.3f), Quaternion.Identity, new Vector3(1.6f, 0.5f, 2f));
        // Lays the cylinder's axis along x, like an axle. The wheels are 0.7 across and centred at
        // 0.35, so they touch the ground.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-0.9f, -1.3f), (0.9f, -1.3f), (-0.9f, 1.3f), (0.9f, 1.3f) })
            builder.Add(Primitives.Cylinder, new Vector3(x, 0.35f, z), turn, new Vector3(0.7f, 0.3f, 0.7f), firstSubMesh: 1);
        return builder.Build("Car");
    }
}
