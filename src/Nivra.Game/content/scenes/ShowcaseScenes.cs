/*
 * Registers four viewing scenes by name, each with a builder that lays out the city first and then
 * adds its exhibits and a camera tagged as the main one. The car and outfit builders make sure
 * physics is running before anything is built, and share one helper for the camera. The view from
 * above and the preview sheet set up their own cameras and switch off the fog, which is a static
 * render setting and not a property of the scene. The preview sheet places its pictures through a
 * tile helper that also copes with a missing picture.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;
using Nivra.Engine.UI;

namespace Nivra.Content;

/// <summary>
/// Scenes for looking at the content on its own: "cars" (every car model in a row on the square),
/// "outfits" (the character in several outfits), "city-top" (the city from above) and "previews"
/// (every preview picture and the map picture on one screen).
/// </summary>
public static class ShowcaseScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register("cars", BuildCars);
        scenes.Register("outfits", BuildOutfits);
        scenes.Register("city-top", BuildTop);
        scenes.Register("previews", BuildPreviews);
    }

    /// <summary>
    /// Physics belongs to the runtime, not to the scene, so it is added only when none is found;
    /// opening a second showcase reuses the first one's system.
    /// </summary>
    private static void EnsurePhysics()
    {
        var runtime = Runtime.Require;
        if (PhysicsSystem.Find(runtime) is null)
            runtime.AddSystem(new PhysicsSystem());
    }

    private static void BuildCars(Scene scene)
    {
        EnsurePhysics();
        var city = CityBuilder.Build(scene);
        CarWheels.Install();
        var at = city.Spwon.Transform.Position + new Vector3(10f, 0f, 0f);
        for (int i = 0; i < CarModels.Shapes.Count; i++)
        {
            // Cars stand 3.2 apart along X from the starting point, so the fourth (i = 3) is 9.6
            // along; all are turned by the same -0.5 radians.
            var car = CarModels.Build(CarModels.Shapes[i].CarId, at + new Vector3(i * 3.2f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f));
            car.CanControl = false;
        }
        Look(at + new Vector3(4f, 3.2f, 10.5f), at + new Vector3(7.5f, 0.4f, 0f), 50f);
    }

    private static void BuildOutfits(Scene scene)
    {
        EnsurePhysics();
        var city = CityBuilder.Build(scene);
        var at = city.ClotheStoreSpwon.Transform.Position + new Vector3(0f, 0f, 12f);
        string[][] outfits =
        {
            new[] { "T_shirt_5", "Serwal_4", "Shoes_4", "Cap_1" },
            new[] { "T_shirt_5", "Serwal_4", "Shoes_4", "Hat_3", "Sunglasses_3" },
            new[] { "T_shirt_5", "Serwal_4", "Shoes_4", "Helmet_4" },
            new[] { "T_shirt_5", "Serwal_4", "Shoes_4", "Beanie_21", "Glasses_1", "Mask_1" },
        };
        for (int i = 0; i < outfits.Length; i++)
        {
            // Subtracting 1.5, half of the last index 3, centres the four characters at -2.1,
            // -0.7, 0.7 and 2.1; another outfit needs a new middle value to stay centred.
            var character = CharacterModel.Build(at + new Vector3((i - 1.5f) * 1.4f, 0f, 0f), Quaternion.Identity);
            // Pieces are looked up by name under the character's first child and switched on; a
            // name that matches nothing is skipped without an error.
            foreach (var piece in outfits[i])
                character.Transform.GetChild(0).Find(piece)?.GameObject.SetActive(true);
            // Kinematic bodies are not moved by gravity or collisions, so the characters hold
            // their places in the row.
            character.GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        Look(at + new Vector3(0f, 1.5f, -5.2f), at + new Vector3(0f, 1f, 0f), 45f);
    }

    private static void BuildTop(Scene scene)
    {
        CityBuilder.Build(scene);
        var top = new GameObject("TopCamera") { Tag = Camera.MainCameraTag };
        var camera = top.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CityLayout.RingHalf + 30f;
        // The far plane has to lie beyond the camera's height of 900, or the ground would be
        // clipped away.
        camera.FarClip = 2000f;
        camera.ClearColor = RenderSettings.FogColor;
        top.Transform.Position = new Vector3(0f, 900f, 0f);
        // The view points straight down, parallel to the Y axis, so Y cannot serve as the up
        // direction; -Z puts the city's north side at the top of the picture.
        top.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        RenderSettings.Fog = false;
    }

    private static void BuildPreviews(Scene scene)
    {
        var city = CityBuilder.Build(scene);
        RenderSettings.Fog = false;
        var resources = GameResources.Registry;
        var canvas = UiBuilder.Canvas("Previews");
        UiBuilder.Panel(canvas.Transform, "Back", new Vector2(1280, 720), new Color(0.2f, 0.22f, 0.26f), 0).RectTransform.AnchoredPosition = Vector2.Zero;
        // One counter numbers the cars and then, reset to zero, the clothes. Car tiles are 200
        // wide at a step of 205, so the third starts at x = 430.
        int n = 0;
        foreach (var id in CarModels.Ids)
            Tile(canvas, resources.Load<Picture>(CarModels.PreviewPrefix + id), new Vector2(20 + n++ * 205, 20), new Vector2(200, 125));
        n = 0;
        foreach (var piece in ClothingCatalog.Pieces)
        {
            // Twelve tiles fill a row: for n = 14 the remainder 2 gives x = 220 and the quotient 1
            // gives y = 260.
            Tile(canvas, resources.Load<Picture>(ClothingCatalog.PreviewPrefix + piece.ProductId), new Vector2(20 + n % 12 * 100, 160 + n / 12 * 100), new Vector2(95, 95));
            n++;
        }
        Tile(canvas, city.MapArea.Picture, new Vector2(1000, 440), new Vector2(270, 270));
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 500, 0);
    }

    /// <summary>
    /// A null picture still gets a tile, named "missing" and left grey, so a gap in the previews
    /// shows on the sheet instead of stopping the scene.
    /// </summary>
    private static void Tile(Canvas canvas, Picture? picture, Vector2 topLeft, Vector2 size)
    {
        var image = UiBuilder.Image(canvas.Transform, picture?.Name ?? "missing", size, new Color(0.3f, 0.32f, 0.36f));
        var rect = image.RectTransform;
        // Anchors and pivot at zero make the position count from the canvas's top left corner to
        // the tile's own.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Place(topLeft.X, topLeft.Y, size.X, size.Y);
        if (picture is not null)
        {
            image.Picture = picture;
            image.Color = Color.White;
        }
    }

    private static void Look(Vector3 from, Vector3 at, float fieldOfView)
    {
        var go = new GameObject("ShowcaseCamera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.ClearColor = RenderSettings.FogColor;
        // The position is set before LookAt, because the direction to the target depends on where
        // the camera stands.
        go.Transform.Position = from;
        go.Transform.LookAt(at);
    }
}
