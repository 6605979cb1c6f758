using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>Shapes the primitives lack, made once: a gable roof and a quad facing each way.</summary>
public static class CityShapes
{
    private static readonly Lazy<Mesh> _gable = new(CreateGable);

    /// <summary>A gable roof: 1 × 1 at its base (Y = 0), ridge 1 high along Z.</summary>
    public static Mesh Gable => _gable.Value;

    /// <summary>
    /// A flat quad on a wall: centred at <paramref name="centre"/>, facing <paramref name="normal"/>
    /// (one of ±X, ±Z), <paramref name="width"/> wide and <paramref name="height"/> high.
    /// </summary>
    public static void WallQuad(StaticGeometry geometry, Material material, Vector3 centre, Vector3 normal, float width, float height)
    {
        Matrix4x4 turn;
        Vector3 scale;
        if (MathF.Abs(normal.Z) > 0.5f)
        {
            turn = Matrix4x4.CreateRotationX(normal.Z > 0 ? MathF.PI / 2f : -MathF.PI / 2f);
            scale = new Vector3(width, 1f, height);
        }
        else
        {
            turn = Matrix4x4.CreateRotationZ(normal.X > 0 ? -MathF.PI / 2f : MathF.PI / 2f);
            scale = new Vector3(height, 1f, width);
        }
        geometry.Add(Primitives.Plane, material, Matrix4x4.CreateScale(scale) * turn * Matrix4x4.CreateTranslation(centre));
    }

    private static Mesh CreateGable()
    {
        var b = new MeshBuilder();
        var left = Vector3.Normalize(new Vector3(-1f, 0.5f, 0f));
        var right = Vector3.Normalize(new Vector3(1f, 0.5f, 0f));
        b.AddQuad(b.AddVertex(new(-0.5f, 0, -0.5f), left), b.AddVertex(new(0, 1, -0.5f), left), b.AddVertex(new(0, 1, 0.5f), left), b.AddVertex(new(-0.5f, 0, 0.5f), left));
        b.AddQuad(b.AddVertex(new(0.5f, 0, -0.5f), right), b.AddVertex(new(0, 1, -0.5f), right), b.AddVertex(new(0, 1, 0.5f), right), b.AddVertex(new(0.5f, 0, 0.5f), right));
        foreach (float z in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, 0, z * 2f);
            b.AddTriangle(b.AddVertex(new(-0.5f, 0, z), n), b.AddVertex(new(0.5f, 0, z), n), b.AddVertex(new(0, 1, z), n));
        }
        return b.Build("Gable roof");
    }
}
