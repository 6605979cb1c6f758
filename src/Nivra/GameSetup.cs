using Nivra.Engine;
using Nivra.Platform;
using Nivra.Platform.Adapters;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Platform;
using Nivra.Engine.Raylib.Demo;
using Nivra.Engine.Resources;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>The systems and scenes every run of the game has, with or without a window.</summary>
public static class GameSetup
{
    public static ApplicationSystem Install(Runtime runtime, ProfileSession session, ILinkOpener opener, GameServiceHost services)
    {
        session.Install(runtime);
        var app = runtime.AddSystem(new ApplicationSystem(opener));
        runtime.AddSystem(new ResourceRegistry());
        // Input before UI and physics, so both see this frame's keys; a window swaps in its own source when it opens.
        if (runtime.GetSystem<InputSystem>() is null)
            runtime.AddSystem(new InputSystem(new ScriptedInput()));
        if (runtime.GetSystem<UiSystem>() is null)
            runtime.AddSystem(new UiSystem());
        if (runtime.GetSystem<PhysicsSystem>() is null)
            runtime.AddSystem(new PhysicsSystem());

        DemoScene.Register(runtime);
        TestTrackScene.Register(runtime.Scenes);
        var game = GameServices.Create(runtime, services.Addresses.Backend, localization: GameLanguage.Options(), advertising: GameAdverts.Options(),
            roomServer: services.Addresses.RoomServer, backendFallbacks: services.Addresses.BackendFallbacks,
            push: backend => new BackendPushMessaging(backend, runtime.MainThread), voice: new AlsaVoiceInput(runtime.MainThread));
        NivraGame.Register(runtime, game);
        // Push messages wait for the sign-in, then arrive for the rest of the run.
        game.Push.Start();
        ServiceWatchBanner.Attach(runtime, services);
        return app;
    }
}
