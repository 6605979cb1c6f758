using System.Numerics;

namespace Nivra.Engine.Rendering;

/// <summary>
/// The built-in shapes, each generated once and shared by every renderer that uses it. All are
/// centred on the origin and one metre across, so a transform's scale is the size in metres:
/// <list type="bullet">
/// <item>Box: 1 × 1 × 1.</item>
/// <item>Sphere: diameter 1.</item>
/// <item>Cylinder: diameter 1, height 1 along Y, with caps.</item>
/// <item>Capsule: diameter 1, height 2 along Y including the round ends (a standing person's proportions).</item>
/// <item>Plane: 1 × 1 in X and Z at Y = 0, facing up (one-sided).</item>
/// <item>Cone: base diameter 1 at Y = -0.5, tip at Y = +0.5.</item>
/// </list>
/// </summary>
public static class Primitives
{
    // Round shapes: segments around and rings from pole to pole, for close and for far views.
    private const int Segments = 20;
    private const int Rings = 10;
    private const int FarSegments = 8;
    private const int FarRings = 4;

    private static readonly Lazy<Mesh> _box = new(CreateBox);
    private static readonly Lazy<Mesh> _sphere = new(() => CreateSphere("Sphere", 0f, Rings, Segments, CreateSphere("Sphere (low detail)", 0f, FarRings, FarSegments)));
    private static readonly Lazy<Mesh> _capsule = new(() => CreateSphere("Capsule", 0.5f, Rings, Segments, CreateSphere("Capsule (low detail)", 0.5f, FarRings, FarSegments)));
    private static readonly Lazy<Mesh> _cylinder = new(() => CreateCylinder("Cylinder", 0.5f, Segments, CreateCylinder("Cylinder (low detail)", 0.5f, FarSegments)));
    private static readonly Lazy<Mesh> _cone = new(() => CreateCylinder("Cone", 0f, Segments, CreateCylinder("Cone (low detail)", 0f, FarSegments)));
    private static readonly Lazy<Mesh> _plane = new(CreatePlane);

    public static Mesh Box => _box.Value;

    public static Mesh Sphere => _sphere.Value;

    public static Mesh Cylinder => _cylinder.Value;

    public static Mesh Capsule => _capsule.Value;

    public static Mesh Plane => _plane.Value;

    public static Mesh Cone => _cone.Value;

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Cone => Cone,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "unknown primitive"),
    };

    /// <summary>
    /// A new object named <paramref name="name"/> drawing the shape with the given material (shared,
    /// so many objects can use one; read <see cref="MeshRenderer.Material"/> to give one its own colour).
    /// </summary>
    public static GameObject CreateObject(PrimitiveShape shape, string name, Material? material = null)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Get(shape);
        renderer.SharedMaterial = material ?? new Material(name, Color.White);
        return go;
    }

    /// <summary>Merges meshes, each placed by its transform, into one mesh; sub-mesh i of every part lands in sub-mesh i.</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var builder = new MeshBuilder();
        foreach (var (mesh, transform) in parts)
            builder.Add(mesh, transform);
        return builder.Build(name);
    }

    private static Mesh CreateBox()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        {
            var u = axes[(axis + 1) % 3] * 0.5f;
            var v = axes[(axis + 2) % 3] * 0.5f;
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                var c = n * 0.5f;
                b.AddQuad(b.AddVertex(c - u - v, n), b.AddVertex(c + u - v, n), b.AddVertex(c + u + v, n), b.AddVertex(c - u + v, n));
            }
        }
        return b.Build("Box");
    }

    /// <summary>A UV sphere of radius 0.5; a capsule is the same with its halves pushed apart.</summary>
    private static Mesh CreateSphere(string name, float halfStretch, int rings, int segments, Mesh? lowDetail = null)
    {
        var b = new MeshBuilder();
        // rings + 1 latitude rows; a capsule repeats the equator row so the halves join with a straight side.
        var rows = new List<(float Phi, float Shift)>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            if (halfStretch > 0f && i == rings / 2)
            {
                rows.Add((phi, halfStretch));
                rows.Add((phi, -halfStretch));
                continue;
            }
            rows.Add((phi, i < rings / 2 ? halfStretch : -halfStretch));
        }
        var grid = new int[rows.Count, segments + 1];
        for (int r = 0; r < rows.Count; r++)
        {
            var (phi, shift) = rows[r];
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[r, j] = b.AddVertex(n * 0.5f + new Vector3(0f, shift, 0f), n);
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            for (int j = 0; j < segments; j++)
                b.AddQuad(grid[r, j], grid[r + 1, j], grid[r + 1, j + 1], grid[r, j + 1]);
        }
        return b.Build(name, lowDetail);
    }

    /// <summary>A cylinder of height 1 whose top radius is <paramref name="topRadius"/> (0 makes a cone).</summary>
    private static Mesh CreateCylinder(string name, float topRadius, int segments, Mesh? lowDetail = null)
    {
        const float bottomRadius = 0.5f;
        var b = new MeshBuilder();
        // Side normals lean up by the slope so a cone shades smoothly.
        float slope = bottomRadius - topRadius;
        var side = new int[2, segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float theta = 2f * MathF.PI * j / segments;
            var radial = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            var n = radial + new Vector3(0f, slope, 0f);
            side[0, j] = b.AddVertex(radial * bottomRadius - new Vector3(0f, 0.5f, 0f), n);
            side[1, j] = b.AddVertex(radial * topRadius + new Vector3(0f, 0.5f, 0f), n);
        }
        for (int j = 0; j < segments; j++)
            b.AddQuad(side[0, j], side[1, j], side[1, j + 1], side[0, j + 1]);
        AddCap(b, -0.5f, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 0f)
            AddCap(b, 0.5f, topRadius, Vector3.UnitY, segments);
        return b.Build(name, lowDetail);
    }

    private static void AddCap(MeshBuilder b, float y, float radius, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0f, y, 0f), normal);
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float theta = 2f * MathF.PI * j / segments;
            b.AddVertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal);
        }
        for (int j = 0; j < segments; j++)
            b.AddTriangle(centre, first + j, first + (j + 1) % segments);
    }

    private static Mesh CreatePlane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.AddQuad(
            b.AddVertex(new Vector3(-0.5f, 0f, -0.5f), up),
            b.AddVertex(new Vector3(0.5f, 0f, -0.5f), up),
            b.AddVertex(new Vector3(0.5f, 0f, 0.5f), up),
            b.AddVertex(new Vector3(-0.5f, 0f, 0.5f), up));
        return b.Build("Plane");
    }
}
