using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// One clothing piece: the catalog item it is (id, name, class) and the shapes it puts on the
/// character. Its merged meshes are made on first use and shared by every character.
/// </summary>
public sealed class ClothingDesign
{
    private readonly Action<BoneShapes> _shape;
    private List<(CharacterBone Bone, Mesh Mesh, Material[] Materials)>? _built;

    public ClothingDesign(string productId, string productName, string productClass, Action<BoneShapes> shape)
    {
        ProductId = productId;
        ProductName = productName;
        ProductClass = productClass;
        _shape = shape;
    }

    public string ProductId { get; }

    /// <summary>The catalog display name, which is also the piece's object name on the character.</summary>
    public string ProductName { get; }

    public string ProductClass { get; }

    public IReadOnlyList<(CharacterBone Bone, Mesh Mesh, Material[] Materials)> Parts
    {
        get
        {
            if (_built is null)
            {
                var shapes = new BoneShapes();
                _shape(shapes);
                _built = shapes.Build(ProductName);
            }
            return _built;
        }
    }
}
