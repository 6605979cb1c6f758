using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// The city's lamps, benches, bins, signs and parked cars. Each stands still as a static collider
/// (so cameras pull in before it and walkers go round it) until a car is about to touch it: then it
/// becomes a loose body the car knocks over or pushes, instead of a wall that stops the car. A loose
/// prop settles where it fell and, <see cref="ReturnAfter"/> seconds later, once no car is near its
/// spot, stands again where it was. One component on the props' root watches them all. Standing
/// props are drawn merged, one mesh per square of the ground (hundreds of lamps would otherwise
/// cost a renderer each every frame); a loose one is drawn on its own and its square is remade.
/// </summary>
public sealed class StreetProps : Component
{
    /// <summary>Seconds a knocked prop stays loose before it is put back.</summary>
    public const float ReturnAfter = 30f;

    /// <summary>A car nearer than this (metres) to a prop's spot keeps it from coming back, so few see it happen.</summary>
    private const float ClearForReturn = 30f;

    /// <summary>Props are looked up by square cells of this size (metres), larger than any prop.</summary>
    private const float Cell = 20f;

    /// <summary>Standing props are drawn merged by squares of this size (metres).</summary>
    private const float DrawTile = 140f;

    private readonly List<Prop> _props = new();
    private readonly Dictionary<(int X, int Z), List<Prop>> _cells = new();
    private readonly Dictionary<(int X, int Z), PropTile> _tiles = new();
    private readonly List<Prop> _loose = new();

    // Where each car was last step: a remote car is moved by its stream, not by the physics, so its
    // velocity is read from how far it went.
    private readonly Dictionary<CarController, Vector3> _lastPositions = new(ReferenceEqualityComparer.Instance);

    /// <summary>False in a world nothing draws (a bot's): the props are only colliders there.</summary>
    private bool _draws = true;

    /// <summary>Props lying loose now.</summary>
    public int LooseCount => _loose.Count;

    public int Count => _props.Count;

    /// <summary>Makes every placed prop under <paramref name="parent"/> and the component that watches them.</summary>
    public static StreetProps Build(Transform parent, IReadOnlyList<StreetPropPlacement> placements)
    {
        var root = new GameObject("Street props");
        root.Transform.SetParent(parent, worldPositionStays: false);
        var props = root.AddComponent<StreetProps>();
        props._draws = Runtime.Require.DrawsScene;
        foreach (var placement in placements)
            props.Add(root.Transform, placement);
        props.RebuildTiles(all: true);
        return props;
    }

    /// <summary>The prop standing or lying nearest to <paramref name="point"/>, for tests and tools.</summary>
    public GameObject? Nearest(Vector3 point, StreetPropKind kind) =>
        _props.Where(p => p.Kind == kind).MinBy(p => Vector3.DistanceSquared(p.Home, point))?.Object;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        foreach (var car in VehicleKit.LiveVehicles)
            KnockWhatIsAhead(car, dt);
        if (_lastPositions.Count > VehicleKit.LiveVehicles.Count)
            ForgetGoneCars();
        for (int i = _loose.Count - 1; i >= 0; i--)
        {
            var prop = _loose[i];
            prop.LooseFor += dt;
            if (prop.LooseFor >= ReturnAfter && NoCarNear(prop.Home) && NoCarNear(prop.Object.Transform.Position))
                StandAgain(prop, i);
        }
        RebuildTiles(all: false);
    }

    private void ForgetGoneCars()
    {
        foreach (var car in _lastPositions.Keys.ToList())
        {
            if (car.IsDestroyed || !VehicleKit.LiveVehicles.Contains(car))
                _lastPositions.Remove(car);
        }
    }

    private void RebuildTiles(bool all)
    {
        if (!_draws)
            return;
        foreach (var tile in _tiles.Values)
        {
            if (all || tile.Dirty)
                tile.Rebuild();
        }
    }

    private void Add(Transform root, StreetPropPlacement placement)
    {
        var model = StreetPropModel.Of(placement.Kind, placement.Paint);
        var go = new GameObject(placement.Kind.ToString());
        if (placement.Kind == StreetPropKind.ParkedCar)
            go.Tag = CitySite.ParkedCarTag;
        go.Transform.SetParent(root, worldPositionStays: false);
        go.Transform.Position = placement.Foot;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, placement.YawDegrees * MathF.PI / 180f);
        model.AddCollider(go);
        var prop = new Prop(placement.Kind, model, go, go.GetComponent<Collider>()!, go.Transform.Position, go.Transform.Rotation);
        _props.Add(prop);
        var key = CellOf(prop.Home);
        if (!_cells.TryGetValue(key, out var list))
            _cells[key] = list = new List<Prop>();
        list.Add(prop);
        var tileKey = ((int)MathF.Floor(prop.Home.X / DrawTile), (int)MathF.Floor(prop.Home.Z / DrawTile));
        if (!_tiles.TryGetValue(tileKey, out var tile))
        {
            _tiles[tileKey] = tile = new PropTile(root, $"Street props {tileKey.Item1},{tileKey.Item2}");
        }
        tile.Props.Add(prop);
        prop.Tile = tile;
    }

    /// <summary>Lets go of every standing prop the car's chassis will reach within the next two steps.</summary>
    private void KnockWhatIsAhead(CarController car, float dt)
    {
        if (!car.IsActiveAndEnabled || car.Rigidbody is not { } body || car.GetComponent<Collider>() is not { } chassis)
            return;
        var position = car.Transform.Position;
        var velocity = body.Velocity;
        // A jump of metres in one step is a respawn, not driving.
        if (body.IsKinematic)
            velocity = _lastPositions.TryGetValue(car, out var last) && Vector3.Distance(position, last) < 3f ? (position - last) / dt : Vector3.Zero;
        _lastPositions[car] = position;
        float speed = velocity.Length();
        if (speed < 0.5f)
            return;
        var bounds = chassis.Bounds;
        float reach = speed * 2f * dt + 0.15f;
        var min = bounds.Min - new Vector3(reach);
        var max = bounds.Max + new Vector3(reach);
        var (x0, z0) = CellOf(min);
        var (x1, z1) = CellOf(max);
        for (int x = x0 - 1; x <= x1 + 1; x++)
        {
            for (int z = z0 - 1; z <= z1 + 1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list))
                    continue;
                foreach (var prop in list)
                {
                    if (prop.Loose is not null)
                        continue;
                    var box = prop.Collider.Bounds;
                    if (box.Min.X <= max.X && box.Max.X >= min.X && box.Min.Y <= max.Y && box.Max.Y >= min.Y && box.Min.Z <= max.Z && box.Max.Z >= min.Z)
                        Knock(prop, velocity, car.Transform.Position);
                }
            }
        }
    }

    private void Knock(Prop prop, Vector3 carVelocity, Vector3 carPosition)
    {
        if (_draws)
        {
            var renderer = prop.Object.AddComponent<MeshRenderer>();
            renderer.IsDetail = true;
            renderer.Mesh = prop.Model.Mesh;
            renderer.SharedMaterials = prop.Model.Materials;
            prop.Tile!.Dirty = true;
        }
        var body = prop.Object.AddComponent<Rigidbody>();
        body.Mass = prop.Model.Mass;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.AngularDrag = 0.3f;
        var flat = new Vector3(carVelocity.X, 0f, carVelocity.Z);
        // Light furniture is thrown off the bumper, ahead and out to the side it stood on, tipping
        // away from the car: it falls clear instead of riding on the bonnet.
        if (prop.Model.Mass < 200f && flat.LengthSquared() > 1e-4f)
        {
            var ahead = Vector3.Normalize(flat);
            var side = Vector3.Cross(ahead, Vector3.UnitY);
            if (Vector3.Dot(prop.Home - carPosition, side) < 0f)
                side = -side;
            body.Velocity = flat * 1.15f + side * MathF.Min(flat.Length() * 0.3f, 4f);
            var away = Vector3.Normalize(ahead + side);
            body.AngularVelocity = Vector3.Cross(Vector3.UnitY, away) * MathF.Min(flat.Length() * 0.3f, 4f);
        }
        prop.Loose = body;
        prop.LooseFor = 0f;
        _loose.Add(prop);
    }

    private void StandAgain(Prop prop, int index)
    {
        var body = prop.Loose!;
        body.IsKinematic = true;
        prop.Object.Transform.Position = prop.Home;
        prop.Object.Transform.Rotation = prop.HomeRotation;
        GameObject.Destroy(body);
        if (_draws)
        {
            GameObject.Destroy(prop.Object.GetComponent<MeshRenderer>());
            prop.Tile!.Dirty = true;
        }
        prop.Loose = null;
        _loose.RemoveAt(index);
    }

    private static bool NoCarNear(Vector3 point)
    {
        foreach (var car in VehicleKit.LiveVehicles)
        {
            if (Vector3.DistanceSquared(car.Transform.Position, point) < ClearForReturn * ClearForReturn)
                return false;
        }
        return true;
    }

    private static (int X, int Z) CellOf(Vector3 at) => ((int)MathF.Floor(at.X / Cell), (int)MathF.Floor(at.Z / Cell));

    private sealed class Prop(StreetPropKind kind, StreetPropModel model, GameObject go, Collider collider, Vector3 home, Quaternion homeRotation)
    {
        public StreetPropKind Kind { get; } = kind;
        public StreetPropModel Model { get; } = model;
        public GameObject Object { get; } = go;
        public Collider Collider { get; } = collider;
        public Vector3 Home { get; } = home;
        public Quaternion HomeRotation { get; } = homeRotation;
        public PropTile? Tile { get; set; }
        public Rigidbody? Loose { get; set; }
        public float LooseFor { get; set; }
    }

    /// <summary>The standing props of one square of the ground, drawn as one mesh coloured per vertex.</summary>
    private sealed class PropTile
    {
        private readonly MeshRenderer _renderer;

        public PropTile(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            _renderer = go.AddComponent<MeshRenderer>();
            _renderer.IsDetail = true;
            Name = name;
        }

        public List<Prop> Props { get; } = new();

        public bool Dirty { get; set; }

        private string Name { get; }

        public void Rebuild()
        {
            Dirty = false;
            var builder = new MeshBuilder();
            foreach (var prop in Props)
            {
                if (prop.Loose is null)
                    builder.Add(prop.Model.Mesh, Matrix4x4.CreateFromQuaternion(prop.HomeRotation) * Matrix4x4.CreateTranslation(prop.Home), Color.White);
            }
            _renderer.Mesh = builder.Build(Name);
            _renderer.SharedMaterials = new[] { StreetPropModel.Tinted };
        }
    }
}
