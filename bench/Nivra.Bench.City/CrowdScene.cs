using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Rendering;

/// <summary>
/// The benchmarked scene, shared with the draw ceiling program: the whole city, cars of every
/// model parked on the square and characters dressed in the catalog's clothes between them, and
/// the two camera paths ("crowd" circles them, "street" flies along a street).
/// </summary>
internal static class CrowdScene
{
    /// <summary>Builds the scene into the current runtime; returns the crowd's centre.</summary>
    public static Vector3 Build(int carCount, int characterCount)
    {
        var city = CityBuilder.Build(Runtime.Require.Scenes.ActiveScene);
        CarWheels.Install();
        var crowd = city.Spwon.Transform.Position + new Vector3(45f, 0f, 0f);
        var random = new Random(3);
        for (int i = 0; i < carCount; i++)
        {
            var spot = crowd + new Vector3((i % 5 - 2) * 7f, 0f, (i / 5 - 1.5f) * 9f);
            var car = CarModels.Build(CarModels.Shapes[i % CarModels.Shapes.Count].CarId, spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6.28f));
            car.CanControl = false;
        }
        for (int i = 0; i < characterCount; i++)
        {
            var spot = crowd + new Vector3((i % 5 - 2) * 7f + 3.5f, 0f, (i / 5 - 1.5f) * 9f + 2f);
            var character = CharacterModel.Build(spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6.28f));
            character.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
            var pieces = ClothingCatalog.Pieces;
            CharacterModel.Dress(character, new[] { "T_shirt_5", "Serwal_4", "Shoes_4", pieces[i % 6].ProductName, pieces[6 + i % 5].ProductName });
            character.GetComponent<Animator>()!.SetFloat("Forward", 0.3f + 0.7f * (i % 3) / 2f);
            character.GetComponentInChildren<NameTag>()!.Label!.Content = $"player{i + 1}";
        }
        return crowd;
    }

    public static Camera AddCamera()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FarClip = 800f;
        camera.ClearColor = RenderSettings.FogColor;
        return camera;
    }

    /// <summary>Places the camera for frame <paramref name="step"/> of a view (60 steps a second of its path).</summary>
    public static void Pose(Camera camera, string view, long step, Vector3 crowd)
    {
        float t = step / 60f;
        if (view == "crowd")
        {
            // A slow circle round the crowd from a chase camera's height, every car and character in view.
            float angle = t * 0.25f;
            camera.Transform.Position = crowd + new Vector3(MathF.Cos(angle) * 34f, 4.5f, MathF.Sin(angle) * 34f);
            camera.Transform.LookAt(crowd + new Vector3(0f, 0.5f, 0f));
        }
        else
        {
            var at = new Vector3(-CityLayout.RingHalf + 20f + 15f * t, 3f, CityLayout.Line(6) + 3f);
            camera.Transform.Position = at;
            camera.Transform.LookAt(at + new Vector3(10f, -0.8f, 0f));
        }
    }
}
