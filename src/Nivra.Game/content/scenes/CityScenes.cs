using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Cameras;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Engine.Scenes;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// Offline scenes for looking at the city and measuring it, with no services: "city" (the local
/// character and car at the main spawn point, walking camera, E to get in and out) and
/// "city-drive" (the car lapping the ring road with the driving camera).
/// </summary>
public static class CityScenes
{
    public const string City = "city";
    public const string CityDrive = "city-drive";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(City, scene => Build(scene));
        scenes.Register(CityDrive, scene => Build(scene).GameObject.AddComponent<RingRoadDriver>());
        CityScenery.Register(scenes);
        Store.GarageShowroom.Register(scenes);
        StoreScenes.Register(scenes);
    }

    /// <summary>The city with a character and a car at the main spawn point; returns the player that switches between them.</summary>
    public static TrackPlayer Build(Scene scene)
    {
        var runtime = Runtime.Require;
        if (PhysicsSystem.Find(runtime) is null)
        {
            runtime.AddSystem(new PhysicsSystem());
            Log.Info("content", "the city scene added a physics system to the runtime");
        }
        var city = CityBuilder.Build(scene);
        CarWheels.Install();
        var spawn = city.Spwon.Transform.Position;
        var car = CarModels.Build(CarModels.StarterCar, spawn, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        var character = CharacterModel.Build(spawn + new Vector3(-3f, 0f, 3f), Quaternion.Identity);
        CharacterModel.Dress(character, new[] { "T_shirt_5", "Serwal_4", "Shoes_4", "Cap_1" });
        character.GetComponentInChildren<NameTag>()!.Label!.Content = "Player";
        // Offline there is no game manager to name the local character to the distance loaders.
        foreach (var loader in GameObject.FindObjectsOfType<ScenePartLoader>())
            loader.player = character.Transform;

        var playerCamera = new GameObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        playerCamera.AddComponent<Camera>().ClearColor = RenderSettings.FogColor;
        var controller = playerCamera.AddComponent<ThirdPersonCamera>();
        playerCamera.AddComponent<CameraFollower>();
        var carCamera = new GameObject("CarRCCCamera") { Tag = Camera.MainCameraTag };
        var driveView = carCamera.AddComponent<Camera>();
        driveView.ClearColor = RenderSettings.FogColor;
        driveView.FarClip = 800f;
        var chase = carCamera.AddComponent<ChaseCamera>();

        OfflineHud.Build();
        var player = new GameObject("OfflinePlayer").AddComponent<TrackPlayer>();
        player.Setup(character, car, controller, chase);
        return player;
    }
}
