using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// One engine mesh on the GPU, uploaded once. Raylib draws 16-bit indices, so a large merged
/// mesh is split into chunks of at most 65,535 vertices; each chunk keeps the index range of every
/// sub-mesh so the renderer can draw them with different instance colours. A mesh with vertex
/// colours (a merged city tile) goes up whole, with 32-bit indices, so it draws in one call.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// With 65,535 vertices the highest index is 65,534, so the cast to ushort in Vertex cannot
    /// wrap.
    /// </summary>
    private const int MaxChunkVertices = ushort.MaxValue;

    private readonly List<Chunk> _chunks = new();

    public GpuMesh(Mesh mesh)
    {
        SubMeshCount = mesh.SubMeshStarts.Length;
        if (mesh.Colors is { } colors)
        {
            _chunks.Add(WholeChunk.Upload(mesh, colors));
            return;
        }
        var builder = new ChunkBuilder(mesh, SubMeshCount);
        for (int s = 0; s < SubMeshCount; s++)
        {
            int start = mesh.SubMeshStarts[s];
            int end = s + 1 < SubMeshCount ? mesh.SubMeshStarts[s + 1] : mesh.Indices.Length;
            for (int i = start; i + 2 < end; i += 3)
            {
                if (!builder.Fits(mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]))
                    _chunks.Add(builder.Upload());
                builder.AddTriangle(s, mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            }
        }
        if (!builder.IsEmpty)
            _chunks.Add(builder.Upload());
    }

    public int SubMeshCount { get; }

    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>
    /// Clearing the list keeps a second call from deleting the same GPU objects again.
    /// </summary>
    public void Dispose()
    {
        foreach (var chunk in _chunks)
            chunk.Unload();
        _chunks.Clear();
    }

    /// <summary>A vertex array with its buffers; <see cref="Ranges"/> holds (first index, count) per sub-mesh.</summary>
    public sealed class Chunk
    {
        internal Chunk(uint vao, uint positions, uint normals, uint elements, (int First, int Count)[] ranges, uint colors = 0)
        {
            Vao = vao;
            PositionBuffer = positions;
            NormalBuffer = normals;
            ElementBuffer = elements;
            Ranges = ranges;
            ColorBuffer = colors;
        }

        /// <summary>The vertex colours' buffer; 0 when the mesh has none (the shader then reads white).</summary>
        public uint ColorBuffer { get; }

        /// <summary>True for 32-bit indices (a whole coloured mesh), drawn past raylib.</summary>
        public bool WideIndices => ColorBuffer != 0;

        public uint Vao { get; }

        public uint PositionBuffer { get; }

        public uint NormalBuffer { get; }

        public uint ElementBuffer { get; }

        /// <summary>
        /// Indexed by sub-mesh and counted in indices, not bytes; a count of 0 means the sub-mesh
        /// has no triangles in this chunk.
        /// </summary>
        public (int First, int Count)[] Ranges { get; }

        internal void Unload()
        {
            Rlgl.UnloadVertexBuffer(PositionBuffer);
            Rlgl.UnloadVertexBuffer(NormalBuffer);
            if (ColorBuffer != 0)
                Rlgl.UnloadVertexBuffer(ColorBuffer);
            Rlgl.UnloadVertexBuffer(ElementBuffer);
            Rlgl.UnloadVertexArray(Vao);
        }
    }

    /// <summary>Gathers triangles, renumbering their vertices, until a chunk is full.</summary>
    private sealed class ChunkBuilder
    {
        private readonly Mesh _mesh;
        /// <summary>
        /// Maps a vertex number of the mesh to its number in the current chunk, so triangles
        /// sharing a vertex store it once.
        /// </summary>
        private readonly Dictionary<int, ushort> _remap = new();
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<ushort>[] _indices;

        public ChunkBuilder(Mesh mesh, int subMeshes)
        {
            _mesh = mesh;
            _indices = new List<ushort>[subMeshes];
            for (int s = 0; s < subMeshes; s++)
                _indices[s] = new List<ushort>();
        }

        public bool IsEmpty => _positions.Count == 0;

        public bool Fits(int a, int b, int c)
        {
            // A new vertex repeated within the triangle is counted each time: 7, 7, 8 counts as 3
            // though only 2 are stored. That can only close a chunk early, never overfill it.
            int added = (_remap.ContainsKey(a) ? 0 : 1) + (_remap.ContainsKey(b) ? 0 : 1) + (_remap.ContainsKey(c) ? 0 : 1);
            return _positions.Count + added <= MaxChunkVertices;
        }

        public void AddTriangle(int subMesh, int a, int b, int c)
        {
            _indices[subMesh].Add(Vertex(a));
            _indices[subMesh].Add(Vertex(b));
            _indices[subMesh].Add(Vertex(c));
        }

        public Chunk Upload()
        {
            var positions = _positions.ToArray();
            var normals = _normals.ToArray();
            var ranges = new (int, int)[_indices.Length];
            var all = new List<ushort>();
            for (int s = 0; s < _indices.Length; s++)
            {
                ranges[s] = (all.Count, _indices[s].Count);
                all.AddRange(_indices[s]);
            }
            var indices = all.ToArray();

            var (vao, positionBuffer, normalBuffer) = LoadVertexArray(positions, normals);
            uint elementBuffer;
            fixed (ushort* i = indices)
                elementBuffer = Rlgl.LoadVertexBufferElement(i, Math.Max(indices.Length, 1) * sizeof(ushort), false);
            Rlgl.DisableVertexArray();

            _remap.Clear();
            _positions.Clear();
            _normals.Clear();
            foreach (var list in _indices)
                list.Clear();
            return new Chunk(vao, positionBuffer, normalBuffer, elementBuffer, ranges);
        }

        private ushort Vertex(int original)
        {
            if (_remap.TryGetValue(original, out var index))
                return index;
            // The number is the position the vertex is about to take, so it must be read before
            // the lists grow. Positions and normals grow together, which requires a normal for
            // each vertex used.
            index = (ushort)_positions.Count;
            _remap[original] = index;
            _positions.Add(_mesh.Vertices[original]);
            _normals.Add(_mesh.Normals[original]);
            return index;
        }
    }

    /// <summary>Makes a vertex array with the positions and normals; it stays bound for the caller's buffers.</summary>
    private static (uint Vao, uint Positions, uint Normals) LoadVertexArray(Vector3[] positions, Vector3[] normals)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint positionBuffer, normalBuffer;
        fixed (Vector3* p = positions)
            positionBuffer = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(SceneShader.PositionAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.PositionAttribute);
        fixed (Vector3* n = normals)
            normalBuffer = Rlgl.LoadVertexBuffer(n, normals.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(SceneShader.NormalAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.NormalAttribute);
        return (vao, positionBuffer, normalBuffer);
    }

    /// <summary>A whole mesh in one vertex array: positions, normals, colours as bytes, 32-bit indices.</summary>
    private static class WholeChunk
    {
        public static Chunk Upload(Mesh mesh, Color[] colors)
        {
            var ranges = new (int, int)[mesh.SubMeshStarts.Length];
            for (int s = 0; s < ranges.Length; s++)
            {
                int end = s + 1 < ranges.Length ? mesh.SubMeshStarts[s + 1] : mesh.Indices.Length;
                ranges[s] = (mesh.SubMeshStarts[s], end - mesh.SubMeshStarts[s]);
            }
            var bytes = new uint[colors.Length];
            for (int i = 0; i < colors.Length; i++)
                bytes[i] = Pack(colors[i]);

            var (vao, positionBuffer, normalBuffer) = LoadVertexArray(mesh.Vertices, mesh.Normals);
            uint colorBuffer, elementBuffer;
            fixed (uint* c = bytes)
                colorBuffer = Rlgl.LoadVertexBuffer(c, bytes.Length * sizeof(uint), false);
            Rlgl.SetVertexAttribute(SceneShader.ColorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
            Rlgl.EnableVertexAttribute(SceneShader.ColorAttribute);
            fixed (int* i = mesh.Indices)
                elementBuffer = Rlgl.LoadVertexBufferElement(i, Math.Max(mesh.Indices.Length, 1) * sizeof(int), false);
            Rlgl.DisableVertexArray();
            return new Chunk(vao, positionBuffer, normalBuffer, elementBuffer, ranges, colorBuffer);
        }

        /// <summary>RGBA bytes in memory order, as the normalized byte attribute reads them.</summary>
        private static uint Pack(Color c) =>
            Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

        private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
    }
}
