using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Scenes for looking at the settings panel, the world map and the dialog without signing in: the
/// city behind, the panel open. "world-map" shows three players walking their rounds.
/// </summary>
public static class PanelScenes
{
    public const string Settings = "settings-panel";
    public const string Map = "world-map";
    public const string Dialog = "dialog-panel";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Settings, BuildSettings);
        scenes.Register(Map, BuildMap);
        scenes.Register(Dialog, BuildDialog);
    }

    private static void BuildSettings(Scene scene)
    {
        var (canvas, _) = World(scene);
        SettingsView.Build(canvas).OpenSettings();
        canvas.GameObject.AddComponent<EscapeKey>();
    }

    private static void BuildMap(Scene scene)
    {
        var (canvas, city) = World(scene);
        var map = MapView.Build(canvas, city.MapArea);
        var players = new[] { ("Nour", 0f, 1), ("Sara", 2.1f, 2), ("Omar", 4.2f, 3) };
        foreach (var (name, phase, actor) in players)
        {
            var walker = new GameObject(name).AddComponent<RoundWalker>();
            walker.phase = phase;
            walker.radius = 60f + actor * 35f;
            walker.Update0();
            if (actor == 1)
                map.AddMyPlayerIcon(walker.GameObject, actor, name);
            else
                map.AddOtherPlayerIcon(walker.GameObject, actor, name);
        }
        map.mapElements[0].autoUpdate = true;
        map.hideOnStart = false;
        map.mapUI!.SetActive(true);
        map.showCaptions = true;
        foreach (var element in map.mapElements)
            element.captionObject?.SetActive(true);
    }

    private static void BuildDialog(Scene scene)
    {
        var (canvas, _) = World(scene);
        DialogView.Build(canvas).ShowNewPopUp(DialogManager.RequstedAction.QuitToMainMenu, null, null, null);
    }

    // The city seen from above its centre, and a canvas for the panel.
    private static (Transform Canvas, Content.City City) World(Scene scene)
    {
        var city = Content.CityBuilder.Build(scene);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = RenderSettings.FogColor;
        camera.Transform.Position = new Vector3(0, 90, 160);
        camera.Transform.LookAt(Vector3.Zero);
        if (LanguageManager.instance is null)
            new GameObject("LanguageManager").AddComponent<LanguageManager>();
        return (UiBuilder.Canvas("PanelCanvas", sortOrder: 10).Transform, city);
    }

    /// <summary>Walks a circle round the city's centre, facing where it goes.</summary>
    private sealed class RoundWalker : Component
    {
        public float phase;
        public float radius = 80f;
        private float _angle;

        public void Update0() => Place();

        protected override void Update()
        {
            _angle += Time.DeltaTime * 0.2f;
            Place();
        }

        private void Place()
        {
            float a = phase + _angle;
            Transform.Position = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Facing along the circle; at yaw θ the forward is (−sin θ, 0, −cos θ).
            var heading = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            Transform.EulerAngles = new Vector3(0, MathF.Atan2(-heading.X, -heading.Z) * 180f / MathF.PI, 0);
        }
    }
}
