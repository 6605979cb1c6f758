using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// The changeable wheels, by index: a tyre and a rim with spokes merged into one mesh per model
/// (sub-mesh 0 the tyre, 1 the rim), axle along X. The same list is every car's and the garage's.
/// </summary>
public static class CarWheels
{
    private static readonly Material Tyre = new("Tyre", new Color(0.07f, 0.07f, 0.08f));
    private static readonly Lazy<List<(WheelModel Model, Mesh Mesh, Material Rim)>> _models = new(Create);

    public static IReadOnlyList<WheelModel> Models => _models.Value.ConvertAll(m => m.Model);

    /// <summary>The mesh and sub-mesh colours of wheel model <paramref name="index"/>, for previews.</summary>
    public static (Mesh Mesh, Color[] Colors) Look(int index) => (_models.Value[index].Mesh, new[] { Tyre.Color, _models.Value[index].Rim.Color });

    /// <summary>Makes this list the vehicle kit's changeable wheels.</summary>
    public static void Install()
    {
        VehicleKit.ChangeableWheels.Clear();
        VehicleKit.ChangeableWheels.AddRange(Models);
    }

    private static List<(WheelModel, Mesh, Material)> Create() => new()
    {
        Model("Street", 0.34f, 0.22f, new Color(0.75f, 0.76f, 0.78f), spokes: 5, rimShare: 0.62f),
        Model("Sport", 0.35f, 0.24f, new Color(0.12f, 0.12f, 0.13f), spokes: 10, rimShare: 0.72f),
        Model("Offroad", 0.42f, 0.32f, new Color(0.35f, 0.36f, 0.38f), spokes: 6, rimShare: 0.52f),
        Model("Low", 0.33f, 0.25f, new Color(0.86f, 0.68f, 0.22f), spokes: 8, rimShare: 0.78f),
        Model("Chrome", 0.36f, 0.24f, new Color(0.93f, 0.94f, 0.96f), spokes: 14, rimShare: 0.74f),
        Model("Classic", 0.34f, 0.22f, new Color(0.9f, 0.9f, 0.88f), spokes: 0, rimShare: 0.55f),
    };

    private static (WheelModel, Mesh, Material) Model(string name, float radius, float width, Color rim, int spokes, float rimShare)
    {
        var mesh = WheelMesh(name, radius, width, spokes, rimShare);
        var rimMaterial = new Material(name + " rim", rim);
        var prefab = new Prefab(name, () =>
        {
            var wheel = new GameObject(name);
            var renderer = wheel.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterials = new[] { Tyre, rimMaterial };
            return wheel;
        });
        return (new WheelModel(name, prefab, radius), mesh, rimMaterial);
    }

    private static Mesh WheelMesh(string name, float radius, float width, int spokes, float rimShare)
    {
        var b = new MeshBuilder();
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.Add(Primitives.Cylinder, Matrix4x4.CreateScale(radius * 2f, width, radius * 2f) * axle, 0);
        float rimRadius = radius * rimShare;
        // The rim stands a little proud of the tyre on both faces so it reads from either side.
        b.Add(Primitives.Cylinder, Matrix4x4.CreateScale(rimRadius * 2f, width + 0.02f, rimRadius * 2f) * axle, 1);
        for (int s = 0; s < spokes; s++)
        {
            var turn = Matrix4x4.CreateRotationX(s * MathF.PI / spokes);
            foreach (float side in new[] { -1f, 1f })
                b.Add(Primitives.Box, Matrix4x4.CreateScale(0.03f, rimRadius * 1.9f, 0.05f) * turn * Matrix4x4.CreateTranslation(side * (width / 2f + 0.02f), 0f, 0f), 1);
        }
        foreach (float side in new[] { -1f, 1f })
            b.Add(Primitives.Cylinder.LowDetail!, Matrix4x4.CreateScale(rimRadius * 0.5f, 0.04f, rimRadius * 0.5f) * axle * Matrix4x4.CreateTranslation(side * (width / 2f + 0.03f), 0f, 0f), 1);
        return b.Build(name + " wheel");
    }
}
