using Nivra.Engine.Platform;

namespace Nivra.Engine;

/// <summary>Application control for component code: quit, open a link, background running, pause state.</summary>
public static class Application
{
    public static ApplicationSystem System
    {
        get
        {
            var runtime = Runtime.Require;
            // Hosts that never set one up (unit tests) get one that opens no links.
            return runtime.GetSystem<ApplicationSystem>() ?? runtime.AddSystem(new ApplicationSystem());
        }
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => System.Quit();

    public static bool IsQuitRequested => System.IsQuitRequested;

    /// <summary>Opens an http, https or mailto link in the desktop's browser or mail program.</summary>
    public static bool OpenUrl(string url) => System.OpenUrl(url);

    public static bool RunInBackground
    {
        get => System.RunInBackground;
        set => System.RunInBackground = value;
    }

    /// <summary>True while the application is paused (in the background).</summary>
    public static bool IsPaused => Runtime.Require.IsApplicationPaused;

    public static int TargetFrameRate
    {
        get => Time.TargetFrameRate;
        set => Time.TargetFrameRate = value;
    }
}
