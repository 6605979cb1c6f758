using System.Numerics;
using Jitter2.Collision.Shapes;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Physics;

/// <summary>
/// The triangles of a mesh as a static collider (roads, terrain). It never joins a rigidbody, even
/// under one, and cannot be a trigger. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value)
                return;
            _mesh = value;
            ShapeChanged();
        }
    }

    internal override bool CanJoinBody => false;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.Indices.Length < 3)
            return;
        if (IsTrigger)
        {
            Log.Warning("physics", $"mesh collider on '{Name}' cannot be a trigger; it is ignored");
            return;
        }
        var vertices = new Vector3[_mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = offset + Vector3.Transform((_mesh.Vertices[i] + Center) * scale, rotation);
        var triangles = TriangleMesh.Create<Vector3>(vertices, FacingOutward(_mesh), ignoreDegenerated: true);
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++)
            into.Add(new MeshTriangleShape(this, triangles, i));
    }

    /// <summary>
    /// Jitter hits only a triangle's front (counter-clockwise) side; triangles are wound so that side
    /// faces where the mesh's normals point, whatever winding the mesh was drawn with.
    /// </summary>
    private static int[] FacingOutward(Mesh mesh)
    {
        var indices = (int[])mesh.Indices.Clone();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        if (n.Length != v.Length)
            return indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f)
                (indices[i + 1], indices[i + 2]) = (c, b);
        }
        return indices;
    }
}
