using System.Numerics;

namespace Nivra.Engine.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, normals and indices, split into sub-meshes that
/// each take one material. Meshes are shared between renderers and never changed after creation.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, int[]? subMeshStarts = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        SubMeshStarts = subMeshStarts ?? new[] { 0 };
        Bounds = BoundingBox.Of(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    /// <summary>First index of each sub-mesh in <see cref="Indices"/>.</summary>
    public int[] SubMeshStarts { get; }

    public BoundingBox Bounds { get; }

    /// <summary>
    /// A coarser version with the same sub-meshes, drawn instead when the object is small on screen
    /// (far away); null when this mesh has none.
    /// </summary>
    public Mesh? LowDetail { get; init; }

    public override string ToString() => Name;
}
