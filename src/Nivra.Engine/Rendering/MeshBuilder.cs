using System.Numerics;

namespace Nivra.Engine.Rendering;

/// <summary>
/// Collects triangles into sub-meshes and builds one <see cref="Mesh"/>. Used by the primitive
/// generators and to merge several meshes (with their transforms) into one, e.g. a car body made of
/// boxes or a block of static city geometry drawn in one call.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private readonly List<(Mesh Mesh, Matrix4x4 Transform, int FirstSubMesh, Color? Tint)> _parts = new();
    // Null until a part brings a colour of its own; then every vertex has one (white before that).
    private List<Color>? _colors;
    private bool _hasLowDetailPart;
    private bool _hasOwnTriangles;

    public int VertexCount => _vertices.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        _vertices.Add(position);
        _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _colors?.Add(Color.White);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle to a sub-mesh, turned so its front (counter-clockwise) side faces the way its
    /// vertex normals point. Triangles without area (at a sphere's poles) are dropped.
    /// </summary>
    public void AddTriangle(int a, int b, int c, int subMesh = 0)
    {
        _hasOwnTriangles = true;
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (face.LengthSquared() < 1e-14f)
            return;
        var indices = SubMesh(subMesh);
        indices.Add(a);
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) >= 0f)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around its edge) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d, int subMesh = 0)
    {
        AddTriangle(a, b, c, subMesh);
        AddTriangle(a, c, d, subMesh);
    }

    /// <summary>
    /// Adds a whole mesh placed by <paramref name="transform"/> (object space of the mesh to the
    /// builder's space). Its sub-mesh i lands in sub-mesh <paramref name="firstSubMesh"/> + i.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 transform, int firstSubMesh = 0) => Add(mesh, transform, firstSubMesh, null);

    /// <summary>
    /// Adds a whole mesh placed by <paramref name="transform"/> into sub-mesh 0 with its vertices
    /// coloured <paramref name="tint"/>: meshes of many materials merge into one that draws in one call.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint) => Add(mesh, transform, 0, tint);

    private void Add(Mesh mesh, Matrix4x4 transform, int firstSubMesh, Color? tint)
    {
        _parts.Add((mesh, transform, firstSubMesh, tint));
        if (tint is not null && _colors is null)
            _colors = Enumerable.Repeat(Color.White, _vertices.Count).ToList();
        _hasLowDetailPart |= mesh.LowDetail is not null;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        int offset = _vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            _colors?.Add(Tinted(mesh, i, tint));
        }
        for (int s = 0; s < mesh.SubMeshStarts.Length; s++)
        {
            int start = mesh.SubMeshStarts[s];
            int end = s + 1 < mesh.SubMeshStarts.Length ? mesh.SubMeshStarts[s + 1] : mesh.Indices.Length;
            var indices = SubMesh(tint is null ? firstSubMesh + s : 0);
            for (int i = start; i + 2 < end; i += 3)
            {
                // A mirroring transform flips the winding; swap two corners to keep fronts outside.
                indices.Add(mesh.Indices[i] + offset);
                indices.Add(mesh.Indices[mirrored ? i + 2 : i + 1] + offset);
                indices.Add(mesh.Indices[mirrored ? i + 1 : i + 2] + offset);
            }
        }
    }

    /// <summary>Adds a mesh at a position, rotation and scale.</summary>
    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, int firstSubMesh = 0) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), firstSubMesh);

    /// <summary>
    /// The mesh built so far, with <paramref name="lowDetail"/> as its coarse version. Without one,
    /// a mesh made only of whole meshes, some of which have coarse versions, gets one made of theirs.
    /// </summary>
    public Mesh Build(string name, Mesh? lowDetail = null)
    {
        if (lowDetail is null && _hasLowDetailPart && !_hasOwnTriangles)
        {
            var coarse = new MeshBuilder();
            foreach (var (mesh, transform, first, tint) in _parts)
                coarse.Add(mesh.LowDetail ?? mesh, transform, first, tint);
            lowDetail = coarse.BuildOwn(name + " (low detail)", null);
        }
        return BuildOwn(name, lowDetail);
    }

    private Mesh BuildOwn(string name, Mesh? lowDetail)
    {
        var indices = new List<int>();
        var starts = new int[_subMeshes.Count];
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            starts[s] = indices.Count;
            indices.AddRange(_subMeshes[s]);
        }
        return new Mesh(name, _vertices.ToArray(), _normals.ToArray(), indices.ToArray(), starts) { LowDetail = lowDetail, Colors = _colors?.ToArray() };
    }

    private static Color Tinted(Mesh mesh, int vertex, Color? tint)
    {
        var own = mesh.Colors?[vertex] ?? Color.White;
        if (tint is not { } t)
            return own;
        return new Color(own.R * t.R, own.G * t.G, own.B * t.B, own.A * t.A);
    }

    private List<int> SubMesh(int index)
    {
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(index), "sub-mesh index must not be negative");
        while (_subMeshes.Count <= index)
            _subMeshes.Add(new List<int>());
        return _subMeshes[index];
    }
}
