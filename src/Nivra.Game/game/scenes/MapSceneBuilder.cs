using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Scenes;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Builds the world scene. For now a shell: a camera, the sun, the waiting displays and the two
/// companions the profile needs (game manager and backend facade); the city joins it later.
/// </summary>
internal static class MapSceneBuilder
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 8, 20);
        camera.Transform.LookAt(Vector3.Zero);

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(-50, 30, 0);

        // Until the city is built: open ground, so the world reads as a place.
        var ground = Primitives.CreateObject(PrimitiveShape.Plane, "Ground", new Material("Ground", new Color(0.36f, 0.45f, 0.33f)));
        ground.Transform.LocalScale = new Vector3(400, 1, 400);

        var hub = new GameObject("GameManager");
        hub.AddComponent<GameManager>();
        hub.AddComponent<PlayFab.PlayFabManager>();
        PlayFab.ProfileViews.Build(hub.Transform);

        BuildLoading();
    }

    // Child order matters: the manager's child 0 is the small indicator, child 1 the full one; the
    // main-menu panel's child 1 carries its text.
    private static void BuildLoading()
    {
        var canvas = UiBuild.Canvas("LoadingCanvas", sortOrder: 100);
        var root = UiBuild.Stretched("LoadingManager", canvas.Transform);

        var small = UiBuild.Placed("SmallLoading", root.Transform, new Vector2(1f, 1f), new Vector2(56, 56), new Vector2(-48, -48));
        Spinner(small.Transform, 48);
        small.SetActive(false);

        var full = UiBuild.Stretched("FullLoading", root.Transform);
        UiBuild.Fill(full, new Color(0, 0, 0, 0.65f));
        Spinner(UiBuild.Placed("Circle", full.Transform, new Vector2(0.5f, 0.5f), new Vector2(96, 96)).Transform, 96);
        full.SetActive(false);

        var panel = UiBuild.Stretched("LoadingMainPanal", canvas.Transform);
        UiBuild.Fill(panel, new Color(0.07f, 0.08f, 0.11f));
        Spinner(UiBuild.Placed("Circle", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(80, 80)).Transform, 80);
        UiBuild.Label(UiBuild.Placed("Text", panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(800, 60)), "", 30);
        panel.SetActive(false);

        var manager = root.AddComponent<LoadingManager>();
        manager.LoadingMainPanal = panel;
    }

    private static void Spinner(Transform parent, float size)
    {
        var ring = parent.GameObject;
        if (ring.GetComponent<Image>() is null)
            UiBuild.Fill(ring, new Color(1, 1, 1, 0.15f), cornerRadius: size / 2f);
        var dot = UiBuild.Placed("Dot", parent, new Vector2(0.5f, 0f), new Vector2(size / 4f, size / 4f), new Vector2(0, size / 8f));
        UiBuild.Fill(dot, UiBuild.Accent, cornerRadius: size / 8f);
        ring.AddComponent<LoadingCircle>();
    }
}
