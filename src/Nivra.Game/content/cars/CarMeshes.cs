using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// A car model's meshes, built once per car id and shared by every copy, so twenty cars of one
/// model draw as instances of the same meshes. Bots' worlds may ask from several threads at once.
/// </summary>
public sealed class CarMeshes
{
    /// <summary>The model whose painted parts after the first carry their paint in the second material.</summary>
    public const string TwoMaterialModel = "Toyota Hilux 2016 two cabin";

    private static readonly Dictionary<string, CarMeshes> _built = new(StringComparer.Ordinal);

    private CarMeshes((string, Mesh)[] parts, Mesh windows, Mesh details, bool twoMaterials)
    {
        Parts = parts;
        Windows = windows;
        Details = details;
        TwoMaterials = twoMaterials;
    }

    public (string Name, Mesh Mesh)[] Parts { get; }

    public Mesh Windows { get; }

    public Mesh Details { get; }

    public bool TwoMaterials { get; }

    /// <summary>The meshes of <paramref name="shape"/>, placed by <paramref name="toRoot"/> from body to root coordinates.</summary>
    public static CarMeshes For(CarShape shape, Matrix4x4 toRoot)
    {
        lock (_built)
        {
            if (_built.TryGetValue(shape.CarId, out var done))
                return done;
            var meshes = Build(shape, toRoot);
            _built[shape.CarId] = meshes;
            return meshes;
        }
    }

    private static CarMeshes Build(CarShape shape, Matrix4x4 toRoot)
    {
        bool two = shape.CarId.Contains(TwoMaterialModel, StringComparison.Ordinal);
        var parts = CarBodyParts.For(shape).Select((p, i) =>
        {
            var b = new MeshBuilder();
            p.Build(b, two && i > 0 ? 1 : 0);
            return (p.Name, Placed(p.Name, b, toRoot));
        }).ToArray();
        var glass = new MeshBuilder();
        CarBodyParts.Cabin(glass, shape, 0, inset: 0.08f);
        var details = new MeshBuilder();
        CarBodyParts.Details(details, shape);
        return new CarMeshes(parts, Placed("Windows", glass, toRoot), Placed("Lights and trim", details, toRoot), two);
    }

    private static Mesh Placed(string name, MeshBuilder builder, Matrix4x4 toRoot)
    {
        var placed = new MeshBuilder();
        placed.Add(builder.Build(name), toRoot);
        return placed.Build(name);
    }
}
