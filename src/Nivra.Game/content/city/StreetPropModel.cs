using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// How one kind of street prop looks and weighs: a mesh coloured per vertex (built once and shared
/// by every prop of the kind), the collider it stands with and its mass once it is loose. Local frame: the foot at the origin, the
/// lamp's arm and the bench's front along +Z, a parked car's length along Z.
/// </summary>
public sealed class StreetPropModel
{
    private static readonly Dictionary<(StreetPropKind, int), StreetPropModel> Built = new();
    private static readonly object Gate = new();

    private StreetPropModel(Mesh mesh, Material[] materials, float mass, Action<GameObject> addCollider)
    {
        Mesh = mesh;
        Materials = materials;
        Mass = mass;
        AddCollider = addCollider;
    }

    public Mesh Mesh { get; }

    public Material[] Materials { get; }

    /// <summary>Kilograms, once loose.</summary>
    public float Mass { get; }

    public Action<GameObject> AddCollider { get; }

    /// <summary>White: a prop's colours are in its vertices, so a square's props merge into one draw.</summary>
    public static readonly Material Tinted = new("Street props", Color.White);

    /// <summary>The model of <paramref name="kind"/>; <paramref name="paint"/> picks a parked car's colour (ignored otherwise).</summary>
    public static StreetPropModel Of(StreetPropKind kind, int paint = 0)
    {
        var key = (kind, kind == StreetPropKind.ParkedCar ? paint % ParkedPaints.Length : 0);
        lock (Gate)
        {
            if (!Built.TryGetValue(key, out var model))
                Built[key] = model = Build(kind, key.Item2);
            return model;
        }
    }

    public static readonly Material[] ParkedPaints =
    {
        new("Parked red", new Color(0.7f, 0.12f, 0.1f)), new("Parked blue", new Color(0.15f, 0.3f, 0.65f)),
        new("Parked silver", new Color(0.7f, 0.72f, 0.74f)), new("Parked black", new Color(0.12f, 0.12f, 0.14f)),
        new("Parked white", new Color(0.9f, 0.9f, 0.9f)), new("Parked green", new Color(0.2f, 0.45f, 0.3f)),
    };

    private static readonly Material SignPlate = new("Sign plate", new Color(0.12f, 0.35f, 0.75f));

    private static StreetPropModel Build(StreetPropKind kind, int paint)
    {
        var parts = new Parts();
        switch (kind)
        {
            case StreetPropKind.Lamp:
                parts.Add(Primitives.Cylinder, CityPalette.Metal, new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f));
                parts.Add(Primitives.Box, CityPalette.Metal, new Vector3(0, 6.9f, 0.8f), new Vector3(0.12f, 0.12f, 1.72f));
                parts.Add(Primitives.Box, CityPalette.LampGlow, new Vector3(0, 6.75f, 1.5f), new Vector3(0.5f, 0.2f, 0.5f));
                return parts.Model("Lamp", 90f, go => Cylinder(go, 0.15f, 7f));
            case StreetPropKind.Bench:
                parts.Add(Primitives.Box, CityPalette.Wood, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f));
                parts.Add(Primitives.Box, CityPalette.Wood, new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.5f, 0.06f));
                parts.Add(Primitives.Box, CityPalette.Metal, new Vector3(-0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f));
                parts.Add(Primitives.Box, CityPalette.Metal, new Vector3(0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f));
                return parts.Model("Bench", 40f, go => Box(go, new Vector3(0, 0.52f, -0.03f), new Vector3(1.8f, 1.04f, 0.55f)));
            case StreetPropKind.Bin:
                parts.Add(Primitives.Cylinder, CityPalette.Blue, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f));
                return parts.Model("Bin", 15f, go => Cylinder(go, 0.25f, 0.9f));
            case StreetPropKind.Sign:
                parts.Add(Primitives.Cylinder, CityPalette.Metal, new Vector3(0, 1.3f, 0), new Vector3(0.08f, 2.6f, 0.08f));
                parts.Add(Primitives.Box, SignPlate, new Vector3(0, 2.35f, 0.05f), new Vector3(0.7f, 0.7f, 0.04f));
                parts.Add(Primitives.Box, CityPalette.White, new Vector3(0, 2.35f, 0.075f), new Vector3(0.5f, 0.12f, 0.02f));
                return parts.Model("Sign", 20f, go => Cylinder(go, 0.06f, 2.7f));
            default:
                var body = ParkedPaints[paint];
                parts.Add(Primitives.Box, body, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.65f, 4.2f));
                parts.Add(Primitives.Box, body, new Vector3(0, 1.15f, 0), new Vector3(1.6f, 0.5f, 2.2f));
                parts.Add(Primitives.Box, CityPalette.Window, new Vector3(0, 1.15f, 0), new Vector3(1.64f, 0.36f, 2.1f));
                foreach (var (dx, dz) in new[] { (-0.8f, -1.3f), (0.8f, -1.3f), (-0.8f, 1.3f), (0.8f, 1.3f) })
                    parts.Add(Primitives.Cylinder, CityPalette.Dark, Matrix4x4.CreateScale(0.68f, 0.25f, 0.68f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(dx, 0.34f, dz));
                return parts.Model("Parked car " + body.Name, 1100f, go => Box(go, new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.2f, 4.2f)));
        }
    }

    private static void Cylinder(GameObject go, float radius, float height)
    {
        var collider = go.AddComponent<CylinderCollider>();
        collider.Radius = radius;
        collider.Height = height;
        collider.Center = new Vector3(0, height / 2f, 0);
    }

    private static void Box(GameObject go, Vector3 centre, Vector3 size)
    {
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = centre;
        collider.Size = size;
    }

    /// <summary>Shapes gathered into one mesh, a sub-mesh per material.</summary>
    private sealed class Parts
    {
        private readonly MeshBuilder _builder = new();

        public void Add(Mesh mesh, Material material, Vector3 position, Vector3 size) =>
            Add(mesh, material, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position));

        // Props are small: the coarse round shapes are enough, as in the merged city.
        public void Add(Mesh mesh, Material material, Matrix4x4 transform) =>
            _builder.Add(mesh.LowDetail ?? mesh, transform, material.Color);

        public StreetPropModel Model(string name, float mass, Action<GameObject> collider) =>
            new(_builder.Build(name), new[] { Tinted }, mass, collider);
    }
}
