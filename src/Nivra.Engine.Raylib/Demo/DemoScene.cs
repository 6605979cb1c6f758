/*
 * Registers a scene callback under Name and, when it is called, fills the scene from code. Build
 * sets the global ambient and fog settings first, because the camera copies the fog colour, then
 * adds the camera, sun, shapes, car, two rows of buildings and a looping wind sound, and calls
 * BuildUi last. Place makes each single-material object, PlaceCar merges several shapes into one
 * mesh, and Spin turns the box every frame.
 */
using System.Numerics;
using Nivra.Engine.Audio;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Raylib.Demo;

/// <summary>
/// A small scene for trying the window: every primitive shape, a two-material object, a sun, a
/// camera and (once the UI is drawn) a panel with a button, a slider, an input field and a line of
/// Arabic text. Registered as "demo".
/// </summary>
public static partial class DemoScene
{
    public const string Name = "demo";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.FogColor = new Color(0.62f, 0.74f, 0.86f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 160f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Clearing to the fog colour lets distant objects fade into the background instead of
        // standing out against it.
        camera.ClearColor = RenderSettings.FogColor;
        camera.Transform.Position = new Vector3(0f, 4.5f, 11f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        sun.Intensity = 0.9f;

        Place(PrimitiveShape.Plane, "Ground", new Vector3(0f, 0f, -20f), new Vector3(80f, 1f, 80f), new Color(0.36f, 0.52f, 0.3f));
        // The centre height is half the thickness, so the road rests on y = 0 with its top at
        // 0.02, just above the ground plane, which keeps the two surfaces from flickering through
        // each other.
        Place(PrimitiveShape.Box, "Road", new Vector3(0f, 0.01f, -20f), new Vector3(6f, 0.02f, 80f), new Color(0.22f, 0.22f, 0.24f));
        Place(PrimitiveShape.Box, "Box", new Vector3(-5f, 1f, 0f), new Vector3(2f, 2f, 2f), new Color(0.85f, 0.3f, 0.25f)).AddComponent<Spin>();
        Place(PrimitiveShape.Sphere, "Sphere", new Vector3(-2f, 1f, 1f), new Vector3(2f, 2f, 2f), new Color(0.25f, 0.5f, 0.9f));
        Place(PrimitiveShape.Cylinder, "Cylinder", new Vector3(1.2f, 1f, 0.5f), new Vector3(1.5f, 2f, 1.5f), new Color(0.95f, 0.8f, 0.2f));
        Place(PrimitiveShape.Capsule, "Capsule", new Vector3(4f, 1f, 1f), new Vector3(1f, 1f, 1f), new Color(0.6f, 0.35f, 0.8f));
        Place(PrimitiveShape.Cone, "Cone", new Vector3(6.5f, 1f, -1f), new Vector3(1.6f, 2f, 1.6f), new Color(1f, 0.55f, 0.15f));
        PlaceCar(new Vector3(-1f, 0f, -6f));
        for (int i = 0; i < 12; i++)
        {
            // Rows stand 6 apart and are 4 deep, leaving gaps of 2, and run from z = -12 to -78.
            float z = -12f - i * 6f;
            // Each centre is half the building's height, which keeps its base on the ground: for i
            // = 2 the centre is 5 and the height 10. Change both together.
            Place(PrimitiveShape.Box, $"Building L{i}", new Vector3(-9f, 3f + i % 3, z), new Vector3(6f, 6f + 2 * (i % 3), 4f), Shade(i));
            Place(PrimitiveShape.Box, $"Building R{i}", new Vector3(9f, 4f - i % 2, z), new Vector3(6f, 8f - 2 * (i % 2), 4f), Shade(i + 5));
        }

        // The volume slider finds this object by its name and starts at the same 0.4.
        var speaker = new GameObject("Wind").AddComponent<AudioSource>();
        speaker.Clip = AudioSynth.Wind();
        speaker.Loop = true;
        speaker.Volume = 0.4f;
        speaker.Play();
        BuildUi();
    }

    private static GameObject Place(PrimitiveShape shape, string name, Vector3 position, Vector3 scale, Color color)
    {
        // Each object gets a material of its own, so recolouring one leaves the others alone.
        var go = Primitives.CreateObject(shape, name, new Material(name, color));
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>A car body of boxes and wheels merged into one mesh with two materials: paint and tyres.</summary>
    private static void PlaceCar(Vector3 position)
    {
        var builder = new MeshBuilder();
        builder.Add(Primitives.Box, new Vector3(0f, 0.6f, 0f), Quaternion.Identity, new Vector3(1.8f, 0.6f, 4f));
        // The cabin's underside, 1.15 - 0.25, meets the body's top, 0.6 + 0.3, at 0.9.
        builder.Add(Primitives.Box, new Vector3(0f, 1.15f, 0.3f), Quaternion.Identity, new Vector3(1.6f, 0.5f, 2f));
        // A quarter turn about Z lays the upright cylinder along X like an axle. Its 0.7 diameter
        // then matches the centre height of 0.35, so the wheels touch the ground.
        var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-0.9f, -1.3f), (0.9f, -1.3f), (-0.9f, 1.3f), (0.9f, 1.3f) })
            builder.Add(Primitives.Cylinder, new Vector3(x, 0.35f, z), wheelTurn, new Vector3(0.7f, 0.3f, 0.7f), firstSubMesh: 1);
        var car = new GameObject("Car");
        car.Transform.Position = position;
        car.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        var renderer = car.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build("Car");
        // The order matters: index 0 colours the body boxes, index 1 the wheels added with
        // firstSubMesh 1.
        renderer.SharedMaterials = new[] { new Material("Paint", new Color(0.1f, 0.65f, 0.75f)), new Material("Tyre", new Color(0.08f, 0.08f, 0.08f)) };
    }

    private static Color Shade(int i)
    {
        // Keeps the fraction of i * 0.37, which scatters neighbouring shades between the two
        // colours: 3 gives 1.11, so t is 0.11.
        float t = i * 0.37f % 1f;
        return Color.Lerp(new Color(0.75f, 0.72f, 0.66f), new Color(0.5f, 0.55f, 0.62f), t);
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the turning speed the same at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * Time.DeltaTime, 0f));
    }
}
