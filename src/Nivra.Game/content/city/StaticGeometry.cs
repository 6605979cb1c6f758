using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// Gathers the city's static shapes and merges them, per square tile of the ground, into one mesh
/// that carries its materials' colours per vertex. A tile is one renderer drawn in one call, so the
/// whole city costs a few dozen draw calls instead of tens of thousands of objects to cull and batch.
/// </summary>
public sealed class StaticGeometry
{
    private readonly float _tileSize;
    private readonly bool _buildsMeshes;
    private readonly Dictionary<(int X, int Z), Tile> _tiles = new();

    /// <summary>Metres across below which a round shape is drawn coarse.</summary>
    public const float SmallShape = 5f;

    /// <summary>Tiles <paramref name="tileSize"/> metres across; in a world nothing draws (a bot's), <paramref name="buildsMeshes"/> is false and shapes are only counted.</summary>
    public StaticGeometry(float tileSize, bool buildsMeshes = true)
    {
        _tileSize = tileSize;
        _buildsMeshes = buildsMeshes;
    }

    public int ShapeCount { get; private set; }

    public void Add(Mesh mesh, Material material, Vector3 position, Vector3 size, float yawDegrees = 0f) =>
        Add(mesh, material, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position));

    public void Box(Material material, Vector3 position, Vector3 size, float yawDegrees = 0f) =>
        Add(Primitives.Box, material, position, size, yawDegrees);

    /// <summary>
    /// Adds a mesh placed by <paramref name="transform"/>. Round shapes smaller than
    /// <see cref="SmallShape"/> take their coarse version: a street is lined with hundreds of them.
    /// </summary>
    public void Add(Mesh mesh, Material material, Matrix4x4 transform)
    {
        ShapeCount++;
        if (!_buildsMeshes)
            return;
        float size = MathF.Max(new Vector3(transform.M11, transform.M12, transform.M13).Length(),
            MathF.Max(new Vector3(transform.M21, transform.M22, transform.M23).Length(), new Vector3(transform.M31, transform.M32, transform.M33).Length()));
        if (size < SmallShape && mesh.LowDetail is { } coarse)
            mesh = coarse;
        var at = transform.Translation;
        var key = ((int)MathF.Floor(at.X / _tileSize), (int)MathF.Floor(at.Z / _tileSize));
        if (!_tiles.TryGetValue(key, out var tile))
            _tiles[key] = tile = new Tile();
        tile.Add(mesh, material, transform);
    }

    /// <summary>Makes one object per tile under <paramref name="parent"/>; returns how many.</summary>
    public int Build(Transform parent, string name)
    {
        foreach (var ((x, z), tile) in _tiles.OrderBy(t => t.Key.X).ThenBy(t => t.Key.Z))
        {
            var go = new GameObject($"{name} {x},{z}");
            go.Transform.SetParent(parent, worldPositionStays: false);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = tile.Builder.Build($"{name} {x},{z}");
            renderer.SharedMaterials = new[] { TileMaterial };
        }
        return _tiles.Count;
    }

    /// <summary>White: the colours are in the tiles' vertices.</summary>
    private static readonly Material TileMaterial = new("City tile", Color.White);

    private sealed class Tile
    {
        public readonly MeshBuilder Builder = new();

        public void Add(Mesh mesh, Material material, Matrix4x4 transform) => Builder.Add(mesh, transform, material.Color);
    }
}
