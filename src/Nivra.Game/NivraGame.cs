using Nivra.Engine;

namespace Nivra;

/// <summary>The game's one entry for whoever composes it: registers its services and scenes.</summary>
public static class NivraGame
{
    /// <summary>The scene to load first: the start-up gate.</summary>
    public const string StartupScene = "Startup";

    public const string WorldScene = LoadGameScene.WorldScene;

    /// <summary>
    /// Hands <paramref name="services"/> to the runtime, installs the multiplayer bridge (kept across
    /// scene loads) and registers the start-up scene and "MapScene". The caller then loads
    /// <see cref="StartupScene"/>.
    /// </summary>
    public static void Register(Runtime runtime, GameServices services)
    {
        var registered = runtime.GetSystem<GameServices>();
        if (registered is null)
            runtime.AddSystem(services);
        else if (registered != services)
            throw new InvalidOperationException("this runtime already has other game services registered");
        LanguageTables.Install(runtime, services.Localization);
        KeyBindings.Install(runtime);
        Multiplayer.MultiplayerBridge.Install(runtime);
        GameplayParts.Install();
        runtime.Scenes.Register(StartupScene, scene => StartupSceneBuilder.Build(scene, services.Options));
        runtime.Scenes.Register(WorldScene, MapSceneBuilder.Build);
        Content.CityScenes.Register(runtime.Scenes);
        PanelScenes.Register(runtime.Scenes);
        Content.ShowcaseScenes.Register(runtime.Scenes);
        Content.ContentResources.Register(runtime.GetSystem<Engine.Resources.ResourceRegistry>() ?? runtime.AddSystem(new Engine.Resources.ResourceRegistry()));
    }
}
