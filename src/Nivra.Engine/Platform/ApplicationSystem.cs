using Nivra.Engine.Logging;

namespace Nivra.Engine.Platform;

/// <summary>
/// Application control for component code (through <see cref="Application"/>): a quit request the
/// host reads after each frame, opening links, and whether the game keeps running while its window
/// is in the background. The host tells the runtime about pauses with
/// <see cref="Runtime.SetApplicationPaused"/>; the target frame rate lives on <see cref="Time"/>.
/// </summary>
public sealed class ApplicationSystem : EngineSystem
{
    public ApplicationSystem(ILinkOpener? linkOpener = null) => LinkOpener = linkOpener ?? new HeadlessLinkOpener();

    /// <summary>Raised once, on the thread that asked, when quitting is first requested.</summary>
    public event Action? QuitRequested;

    public ILinkOpener LinkOpener { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host finishes the frame, shuts down and exits.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>When false, a windowed host pauses the game while its window is not focused.</summary>
    public bool RunInBackground { get; set; }

    public bool IsPaused => Runtime.IsApplicationPaused;

    /// <summary>
    /// Runs once when quitting is first asked, before the quit goes on: it gets the action that goes
    /// on and must call it, soon (a last save that waits for nobody for long). Null quits at once.
    /// Main thread.
    /// </summary>
    public Action<Action>? BeforeQuit { get; set; }

    /// <summary>True from the first quit request until <see cref="BeforeQuit"/> lets it go on.</summary>
    public bool IsQuitHeld { get; private set; }

    public void Quit()
    {
        if (IsQuitRequested || IsQuitHeld)
            return;
        if (BeforeQuit is { } hold)
        {
            IsQuitHeld = true;
            Log.Info("app", "quit requested; finishing up first");
            try
            {
                hold(GoOnQuitting);
            }
            catch (Exception ex)
            {
                Log.Error("app", "finishing up before the quit failed; quitting now", ex);
                GoOnQuitting();
            }
            return;
        }
        GoOnQuitting();
    }

    private void GoOnQuitting()
    {
        if (IsQuitRequested)
            return;
        IsQuitHeld = false;
        IsQuitRequested = true;
        Log.Info("app", "quit requested");
        QuitRequested?.Invoke();
    }

    /// <summary>Opens an http, https or mailto link on the desktop; anything else is refused and logged.</summary>
    public bool OpenUrl(string? url)
    {
        if (!LinkPolicy.TryAccept(url, out var link, out var reason))
        {
            Log.Warning("app", $"refused to open a link: {reason}");
            return false;
        }
        Log.Info("app", $"opening the {link.Scheme} link to '{LinkPolicy.Describe(link)}'");
        try
        {
            return LinkOpener.Open(link);
        }
        catch (Exception ex)
        {
            Log.Error("app", $"opening the {link.Scheme} link to '{LinkPolicy.Describe(link)}' failed", ex);
            return false;
        }
    }
}
