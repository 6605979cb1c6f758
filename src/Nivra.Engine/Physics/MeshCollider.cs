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
        var triangles = TriangleMesh.Create<Vector3>(vertices, _mesh.Indices, ignoreDegenerated: true);
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++)
            into.Add(new MeshTriangleShape(this, triangles, i));
    }
}
