using System.Numerics;

namespace Nivra.Engine.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, normals and indices, split into sub-meshes that
/// each take one material. Meshes are shared between renderers and never changed after creation.
/// </summary>
public sealed class Mesh
{
    private readonly Color[]? _colors;

    /// <exception cref="ArgumentException">The arrays do not describe whole triangles over the given vertices.</exception>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, int[]? subMeshStarts = null)
    {
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}' has {indices.Length} indices, not whole triangles", nameof(indices));
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}' refers to vertex {index} of {vertices.Length}", nameof(indices));
        }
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
    /// A colour per vertex, multiplied with the material's, or null for white. Merged static
    /// geometry carries its materials' colours here, so a whole tile draws in one call.
    /// </summary>
    public Color[]? Colors
    {
        get => _colors;
        init
        {
            if (value is not null && value.Length != Vertices.Length)
                throw new ArgumentException($"mesh '{Name}' has {value.Length} colours for {Vertices.Length} vertices", nameof(Colors));
            _colors = value;
        }
    }

    /// <summary>
    /// A coarser version with the same sub-meshes, drawn instead when the object is small on screen
    /// (far away); null when this mesh has none.
    /// </summary>
    public Mesh? LowDetail { get; init; }

    public override string ToString() => Name;
}
