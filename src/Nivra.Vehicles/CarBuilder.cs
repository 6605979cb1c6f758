using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Vehicles;

/// <summary>
/// Builds a drivable car from primitives, laid out as the game expects of a car model:
/// child 0 "Body" whose child 0 "BodyParts" holds the painted parts (each with a renderer);
/// child 1 "Colliders" (the cabin's, tagged "Car"); child 2 "Wheels" with the pivots front left, front right,
/// rear left, rear right; child 3 "TriggerVolume", a trigger around the car; child 4
/// "EngineSound" with the car's <see cref="EngineSound"/>. The root (tagged
/// "Car") carries the chassis collider, the rigid body and the <see cref="CarController"/>; its
/// origin is a little above axle height, mid-wheelbase.
/// </summary>
public static class CarBuilder
{
    public const float Mass = 1200f;
    public const float WheelBase = 2.6f;
    public const float Track = 1.6f;

    private static readonly Material Tyre = new("Tyre", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material Glass = new("Glass", new Color(0.15f, 0.2f, 0.25f));

    /// <summary>The standard wheel models, by increasing size.</summary>
    public static List<WheelModel> StandardWheels() => new()
    {
        new WheelModel("Street", WheelPrefab("Street", 0.34f), 0.34f),
        new WheelModel("Sport", WheelPrefab("Sport", 0.36f), 0.36f),
        new WheelModel("Offroad", WheelPrefab("Offroad", 0.42f), 0.42f),
        new WheelModel("Low", WheelPrefab("Low", 0.31f), 0.31f),
    };

    public static Prefab Prefab(string name, Color paint) => new(name, () => Build(name, paint).GameObject);

    public static CarController Build(string name, Color paint, Vector3? position = null, Quaternion? rotation = null)
    {
        var root = new GameObject(name) { Tag = "Car" };
        root.Transform.Position = position ?? Vector3.Zero;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;

        var body = Child(root, "Body");
        var parts = Child(body, "BodyParts");
        var paintMaterial = new Material("Paint", paint);
        Part(parts, "Chassis", PrimitiveShape.Box, new Vector3(0, 0.35f, 0), new Vector3(1.8f, 0.6f, 4.3f), paintMaterial);
        Part(parts, "Cabin", PrimitiveShape.Box, new Vector3(0, 0.9f, 0.25f), new Vector3(1.6f, 0.55f, 2.2f), paintMaterial);
        Part(body, "Windscreen", PrimitiveShape.Box, new Vector3(0, 0.9f, -0.87f), new Vector3(1.5f, 0.45f, 0.05f), Glass);

        // The chassis collider sits on the root, so a trigger meeting it finds the car's own components on its object.
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.35f, 0);
        box.Size = new Vector3(1.8f, 0.6f, 4.3f);
        var colliders = Child(root, "Colliders");
        var cabin = Child(colliders, "CabinCollider");
        cabin.Tag = "Car";
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.Center = new Vector3(0, 0.9f, 0.25f);
        cabinBox.Size = new Vector3(1.6f, 0.55f, 2.2f);

        var wheels = Child(root, "Wheels");
        var model = StandardWheels()[0];
        AddWheel(wheels, "FrontLeft", new Vector3(-Track / 2, 0.2f, -WheelBase / 2), front: true, model);
        AddWheel(wheels, "FrontRight", new Vector3(Track / 2, 0.2f, -WheelBase / 2), front: true, model);
        AddWheel(wheels, "RearLeft", new Vector3(-Track / 2, 0.2f, WheelBase / 2), front: false, model);
        AddWheel(wheels, "RearRight", new Vector3(Track / 2, 0.2f, WheelBase / 2), front: false, model);

        var volume = Child(root, "TriggerVolume");
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.6f, 0);
        trigger.Size = new Vector3(4f, 2f, 5.5f);

        Child(root, "EngineSound").AddComponent<EngineSound>();

        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = Mass;
        rigidbody.CenterOfMass = new Vector3(0, 0.15f, 0);
        rigidbody.AngularDrag = 0.5f;
        rigidbody.Friction = 0.3f;
        rigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
        return root.AddComponent<CarController>();
    }

    /// <summary>
    /// A wheel pivot under <paramref name="parent"/>: the front ones steer, the rear ones drive and
    /// hold the handbrake; the springs scale with <paramref name="carMass"/>, so every car sits at the same ride height.
    /// </summary>
    public static Wheel AddWheel(GameObject parent, string name, Vector3 mount, bool front, WheelModel model, float carMass = Mass)
    {
        var pivot = Child(parent, name);
        pivot.Transform.LocalPosition = mount;
        var wheel = pivot.AddComponent<Wheel>();
        wheel.IsFront = front;
        wheel.Steer = front;
        wheel.Drive = !front;
        wheel.Handbrake = !front;
        wheel.Radius = model.Radius;
        float share = carMass / Mass;
        wheel.Spring *= share;
        wheel.Damper *= share;
        GameObject.Instantiate(model.Model, pivot.Transform);
        return wheel;
    }

    private static Prefab WheelPrefab(string name, float radius) => new(name, () =>
    {
        var tyre = Primitives.CreateObject(PrimitiveShape.Cylinder, name, Tyre);
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        tyre.Transform.LocalScale = new Vector3(radius * 2f, 0.24f, radius * 2f);
        return tyre;
    });

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private static void Part(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Material material)
    {
        var part = Primitives.CreateObject(shape, name, material);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
    }
}
