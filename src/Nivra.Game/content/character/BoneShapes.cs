using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// Shapes placed on the character's bones, collected per bone and merged into one mesh per bone
/// (sub-meshes by material): what one clothing piece or the bare body adds to the character.
/// </summary>
public sealed class BoneShapes
{
    private readonly Dictionary<CharacterBone, (MeshBuilder Builder, List<Material> Materials)> _bones = new();

    public BoneShapes Add(CharacterBone bone, PrimitiveShape shape, Material material, Vector3 position, Vector3 size, Vector3? eulerDegrees = null)
    {
        if (!_bones.TryGetValue(bone, out var entry))
            _bones[bone] = entry = (new MeshBuilder(), new List<Material>());
        int slot = entry.Materials.IndexOf(material);
        if (slot < 0)
        {
            slot = entry.Materials.Count;
            entry.Materials.Add(material);
        }
        var e = (eulerDegrees ?? Vector3.Zero) * (MathF.PI / 180f);
        var turn = Matrix4x4.CreateRotationX(e.X) * Matrix4x4.CreateRotationY(e.Y) * Matrix4x4.CreateRotationZ(e.Z);
        // Eyes, hands and buttons are a few pixels on screen: their coarse versions do.
        var mesh = Primitives.Get(shape);
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < 0.12f && mesh.LowDetail is { } coarse)
            mesh = coarse;
        entry.Builder.Add(mesh, Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(position), slot);
        return this;
    }

    /// <summary>The merged mesh and materials of each bone that got shapes.</summary>
    public List<(CharacterBone Bone, Mesh Mesh, Material[] Materials)> Build(string name) =>
        _bones.Select(b => (b.Key, b.Value.Builder.Build($"{name} ({b.Key})"), b.Value.Materials.ToArray())).ToList();
}
