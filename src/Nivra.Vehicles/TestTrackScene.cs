using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;
using Nivra.Engine.UI;

namespace Nivra.Vehicles;

/// <summary>
/// A test track ("track"): a grass field, a straight road tagged "Road" along -Z, a wide square
/// (also "Road") beside it for sliding, a kerb, a few boxes, a sun, a walking character, a car
/// and the two cameras. E switches between walking and driving (<see cref="TrackPlayer"/>); R or the
/// button at the bottom left puts the car back on its wheels.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "track";

    /// <summary>The same track with the car drifting by itself (<see cref="DriftDemo"/>), for screenshots.</summary>
    public const string DriftDemoName = "track-drift";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, _ => Build());
        scenes.Register(DriftDemoName, _ => Build().GameObject.AddComponent<DriftDemo>());
    }

    /// <summary>Builds the track into the scene being filled; adds a physics system to the runtime when it has none.</summary>
    public static TrackPlayer Build()
    {
        var runtime = Runtime.Require;
        if (PhysicsSystem.Find(runtime) is null)
        {
            runtime.AddSystem(new PhysicsSystem());
            Log.Info("vehicles", "track scene added a physics system to the runtime");
        }
        RenderSettings.AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogColor = new Color(0.66f, 0.76f, 0.86f);
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 450f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(-55f, 35f, 0f);
        sun.Intensity = 0.95f;

        Slab("Ground", new Vector3(0, -0.5f, -150f), new Vector3(600f, 1f, 700f), new Color(0.34f, 0.5f, 0.28f), "Untagged");
        Slab("Road", new Vector3(0, 0.01f, -250f), new Vector3(10f, 0.02f, 600f), new Color(0.2f, 0.2f, 0.22f), "Road");
        Slab("Square", new Vector3(75f, 0.01f, -80f), new Vector3(130f, 0.02f, 130f), new Color(0.3f, 0.3f, 0.32f), "Road");
        for (int i = 0; i < 24; i++)
            Slab("Line", new Vector3(0, 0.025f, -10f - i * 20f), new Vector3(0.2f, 0.01f, 6f), new Color(0.95f, 0.95f, 0.9f), "Road", solid: false);
        Slab("Kerb", new Vector3(-6.5f, 0.1f, -40f), new Vector3(3f, 0.2f, 80f), new Color(0.62f, 0.62f, 0.6f), "Untagged");

        Crate(new Vector3(-12f, 1f, -20f), 2f, isStatic: true, new Color(0.75f, 0.35f, 0.25f));
        Crate(new Vector3(-14f, 0.75f, -26f), 1.5f, isStatic: true, new Color(0.8f, 0.6f, 0.2f));
        Crate(new Vector3(40f, 0.5f, -60f), 1f, isStatic: false, new Color(0.3f, 0.45f, 0.8f));
        Crate(new Vector3(42f, 0.5f, -60f), 1f, isStatic: false, new Color(0.3f, 0.45f, 0.8f));
        Crate(new Vector3(41f, 1.5f, -60f), 1f, isStatic: false, new Color(0.85f, 0.3f, 0.3f));

        VehicleKit.ChangeableWheels.Clear();
        VehicleKit.ChangeableWheels.AddRange(CarBuilder.StandardWheels());
        var car = CarBuilder.Build("Car", new Color(0.8f, 0.12f, 0.1f), new Vector3(3f, 0.4f, 0f));
        var character = CharacterBuilder.Build("Player", new Vector3(-2.5f, 0.02f, 2f));

        var playerCamera = new GameObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        var walkView = playerCamera.AddComponent<Camera>();
        walkView.ClearColor = RenderSettings.FogColor;
        var controller = playerCamera.AddComponent<ThirdPersonCamera>();
        playerCamera.AddComponent<CameraFollower>();

        var carCamera = new GameObject("CarCamera") { Tag = Camera.MainCameraTag };
        var driveView = carCamera.AddComponent<Camera>();
        driveView.ClearColor = RenderSettings.FogColor;
        driveView.FarClip = 800f;
        var chase = carCamera.AddComponent<ChaseCamera>();

        var player = new GameObject("TrackPlayer").AddComponent<TrackPlayer>();
        player.Setup(character, car, controller, chase);

        var canvas = UiBuilder.Canvas();
        var reset = CarResetButton.Build(canvas.Transform, () => player.IsDriving ? player.Car : null);
        var rect = reset.Button.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(16, -16);
        return player;
    }

    private static void Slab(string name, Vector3 position, Vector3 size, Color color, string tag, bool solid = true)
    {
        var go = Primitives.CreateObject(PrimitiveShape.Box, name, new Material(name, color));
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        if (solid)
            go.AddComponent<BoxCollider>();
    }

    private static void Crate(Vector3 position, float size, bool isStatic, Color color)
    {
        var go = Primitives.CreateObject(PrimitiveShape.Box, "Box", new Material("Box", color));
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<BoxCollider>();
        if (!isStatic)
            go.AddComponent<Rigidbody>().Mass = 40f * size * size * size;
    }
}
