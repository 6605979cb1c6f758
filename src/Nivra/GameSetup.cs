using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Platform;
using Nivra.Engine.Resources;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>What every run sets up on its runtime, headless or windowed.</summary>
public static class GameSetup
{
    /// <summary>Adds the profile's stored settings, application control and the resource registry.</summary>
    public static ApplicationSystem Install(Runtime runtime, ProfileSession session, ILinkOpener linkOpener)
    {
        session.Install(runtime);
        var app = runtime.AddSystem(new ApplicationSystem(linkOpener));
        runtime.AddSystem(new ResourceRegistry());
        return app;
    }

    /// <summary>Queues the first scene when one is named; false, with the cause logged, when it is unknown.</summary>
    public static bool LoadFirstScene(Runtime runtime, string? scene)
    {
        if (scene is null)
            return true;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            Log.Error("app", $"no scene named '{scene}' is registered");
            return false;
        }
        runtime.Scenes.LoadScene(scene);
        return true;
    }
}
