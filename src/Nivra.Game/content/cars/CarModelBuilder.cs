using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// Builds a drivable car from its <see cref="CarShape"/>, in the layout the game relies on:
/// child 0 "Body" whose child 0 "BodyParts" holds the painted parts (each one renderer, its paint
/// in "_BaseColor"; on the two-material model parts after the first carry the paint in their second
/// material), then the windows, lights and trim; child 1 "Colliders" (tagged "Car"); child 2
/// "Wheels" (front left, front right, rear left, rear right); child 3 "TriggerVolume"; child 4
/// "EngineSound"; child 5 "Seats" with a "Chair" and an "ExitLocation" per seat; child 6 the soft
/// shadow. The root, named by the car id and tagged "Car", carries the chassis collider, the rigid
/// body, the kit's <see cref="CarController"/> and <see cref="CarModelInfo"/>. Its origin is at
/// axle height, mid-wheelbase; the car faces −Z.
/// </summary>
public static class CarModelBuilder
{
    internal const float SuspensionTop = 0.12f;

    internal static readonly Material Glass = new("Glass", new Color(0.1f, 0.13f, 0.17f));
    internal static readonly Material HeadLight = new("Head light", new Color(1f, 0.97f, 0.85f));
    internal static readonly Material TailLight = new("Tail light", new Color(0.85f, 0.08f, 0.06f));
    internal static readonly Material Trim = new("Trim", new Color(0.09f, 0.09f, 0.1f));
    internal static readonly Material Plate = new("Plate", new Color(0.95f, 0.95f, 0.92f));
    private static readonly Material Shadow = new("Shadow", new Color(0f, 0f, 0f, 0.38f));

    public static CarController Build(CarShape shape, Vector3 position, Quaternion rotation)
    {
        float radius = CarWheels.Models[shape.Wheels].Radius;
        // Body coordinates are from the ground and the front bumper; this moves them to the root's.
        var toRoot = Matrix4x4.CreateTranslation(0f, -radius, -(shape.FrontAxle + shape.WheelBase / 2f));
        var root = new GameObject(shape.CarId) { Tag = "Car" };
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;

        var meshes = CarMeshes.For(shape, toRoot);
        var body = Child(root, "Body");
        var parts = Child(body, "BodyParts");
        var paint = new Material("Paint", shape.Paint);
        for (int i = 0; i < meshes.Parts.Length; i++)
        {
            var (name, mesh) = meshes.Parts[i];
            var part = Renderer(parts, name, mesh);
            part.SharedMaterials = meshes.TwoMaterials && i > 0 ? new[] { Trim, paint } : new[] { paint };
        }
        Renderer(body, "Windows", meshes.Windows).SharedMaterial = Glass;
        Renderer(body, "Lights and trim", meshes.Details).SharedMaterials = new[] { HeadLight, TailLight, Trim, Plate };

        float wheelBaseHalf = shape.WheelBase / 2f;
        float clearanceY = shape.Clearance - radius;
        float beltY = shape.Belt - radius;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0f, (clearanceY + beltY) / 2f, 0f);
        chassis.Size = new Vector3(shape.Width, beltY - clearanceY, shape.Length);
        var colliders = Child(root, "Colliders");
        var cabin = Child(colliders, "CabinCollider");
        cabin.Tag = "Car";
        var cabinBox = cabin.AddComponent<BoxCollider>();
        var cabinFront = Vector3.Transform(new Vector3(0f, shape.Belt, shape.CabinFront), toRoot).Z;
        var cabinRear = Vector3.Transform(new Vector3(0f, shape.Belt, shape.CabinRear), toRoot).Z;
        cabinBox.Center = new Vector3(0f, (beltY + shape.Roof - radius) / 2f, (cabinFront + cabinRear) / 2f);
        cabinBox.Size = new Vector3(shape.Width - 0.2f, shape.Roof - shape.Belt, cabinRear - cabinFront);

        var wheels = Child(root, "Wheels");
        float mass = shape.Mass;
        var model = CarWheels.Models[shape.Wheels];
        CarBuilder.AddWheel(wheels, "FrontLeft", new Vector3(-shape.Track / 2f, SuspensionTop, -wheelBaseHalf), front: true, model, mass);
        CarBuilder.AddWheel(wheels, "FrontRight", new Vector3(shape.Track / 2f, SuspensionTop, -wheelBaseHalf), front: true, model, mass);
        CarBuilder.AddWheel(wheels, "RearLeft", new Vector3(-shape.Track / 2f, SuspensionTop, wheelBaseHalf), front: false, model, mass);
        CarBuilder.AddWheel(wheels, "RearRight", new Vector3(shape.Track / 2f, SuspensionTop, wheelBaseHalf), front: false, model, mass);

        var volume = Child(root, "TriggerVolume");
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, shape.Roof / 2f - radius, 0f);
        trigger.Size = new Vector3(shape.Width + 2.6f, shape.Roof + 0.6f, shape.Length + 1.6f);

        Child(root, "EngineSound").AddComponent<EngineSound>();
        var info = root.AddComponent<CarModelInfo>();
        info.CarId = shape.CarId;
        AddSeats(Child(root, "Seats"), shape, toRoot, info);

        var shadow = Primitives.CreateObject(PrimitiveShape.Cylinder, "Shadow", Shadow);
        shadow.Transform.SetParent(root.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = new Vector3(0f, -radius + 0.03f, Vector3.Transform(new Vector3(0, 0, shape.Length / 2f), toRoot).Z);
        shadow.Transform.LocalScale = new Vector3(shape.Width + 0.5f, 0.01f, shape.Length + 0.4f);
        shadow.GetComponent<MeshRenderer>()!.CastShadows = false;
        shadow.GetComponent<MeshRenderer>()!.IsSoftShadow = true;

        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = mass;
        rigidbody.CenterOfMass = new Vector3(0f, 0.42f - radius, 0f);
        rigidbody.AngularDrag = 0.5f;
        rigidbody.Friction = 0.3f;
        rigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
        var controller = root.AddComponent<CarController>();
        if (shape.Power != 1f)
            controller.TorqueCurve = Array.ConvertAll(controller.TorqueCurve, p => (p.Rpm, p.Torque * shape.Power));
        return controller;
    }

    private static void AddSeats(GameObject seats, CarShape shape, Matrix4x4 toRoot, CarModelInfo info)
    {
        // A seated character's origin is at his feet; the seated pose lowers his hips to about 0.45 m above it.
        float chairY = shape.Clearance - 0.12f;
        float front = shape.CabinFront + shape.WindscreenRake + 0.35f;
        float rear = front + 0.95f;
        var spots = new List<(float X, float Z)> { (-0.38f, front), (0.38f, front) };
        if (shape.Seats > 2)
        {
            spots.Add((-0.38f, rear));
            spots.Add((0.38f, rear));
        }
        for (int s = 0; s < spots.Count; s++)
        {
            var (x, z) = spots[s];
            var seat = Child(seats, $"Seat {s}" + (s == 0 ? " (driver)" : ""));
            var chair = Child(seat, "Chair");
            chair.Transform.LocalPosition = Vector3.Transform(new Vector3(x, chairY, z), toRoot);
            var exit = Child(seat, "ExitLocation");
            exit.Transform.LocalPosition = Vector3.Transform(new Vector3(MathF.Sign(x) * (shape.Width / 2f + 0.9f), 0.05f, z), toRoot);
            exit.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sign(x) * -MathF.PI / 2f);
            info.Seats.Add(new CarSeatPoint(chair.Transform, exit.Transform, TakeOwnership: s == 0));
        }
    }

    private static MeshRenderer Renderer(GameObject parent, string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        return renderer;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
