using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Services.RemoteConfig;

/// <summary>
/// The start-up gate: fixes the frame rate, registers the remote-configuration defaults, starts the
/// advertising service and fetches fresh configuration; then loads "MapScene", or stops at the
/// update dialog when the remote "version_code" is newer than this client's.
/// </summary>
public class LoadGameScene : Component
{
    public const string WorldScene = "MapScene";
    private const string Channel = "startup";

    /// <summary>This client's version code; the scene may set another.</summary>
    public long gameVersionCode = 19;

    public UpdateDialog UpdateDialog = null!;

    /// <summary>The start-up bar; cleared when the fetch completes, which freezes it where it stands.</summary>
    public LoadingBarProgress loadingBarProgress = null!;

    private bool _worldRequested;

    protected override void Start()
    {
        Time.TargetFrameRate = 30;

        var defaults = new Dictionary<string, object>
        {
            ["is_photon_protocol_tcp"] = 1,
            ["version_code"] = gameVersionCode,
        };
        _ = Services.RemoteConfig.SetDefaultsAsync(defaults);

        Services.Advertising.Initialize(() => Log.Info(Channel, "advertising initialization complete"));

        FetchDataAsync();
    }

    /// <summary>Starts a fetch that always asks for fresh values; its end runs <see cref="FetchComplete"/> on the main thread.</summary>
    public Task FetchDataAsync()
    {
        Log.Info(Channel, "Fetching data...");
        var mainThread = Runtime.Require.MainThread;
        var fetch = Services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // The fetch ends on a pool thread; the decision touches the scene, so it waits for the main thread.
        fetch.ContinueWith(task => mainThread.Post(() =>
        {
            if (!IsDestroyed)
                FetchComplete(task);
        }), TaskScheduler.Default);
        return fetch;
    }

    /// <summary>The gate decision, on the main thread once the fetch has ended.</summary>
    public void FetchComplete(Task task)
    {
        loadingBarProgress.isOn = false;
        if (task.IsCanceled || task.IsFaulted)
        {
            Log.Warning(Channel, $"fetch ended {(task.IsCanceled ? "cancelled" : "with an error")}; going on with the active values");
            LoadWorld();
            return;
        }

        Log.Info(Channel, "Fetch completed successfully!");
        var config = Services.RemoteConfig;
        switch (config.LastFetchStatus)
        {
            case FetchStatus.Success:
                _ = config.ActivateAsync();
                long remoteVersion = config.GetValue("version_code").LongValue;
                if (remoteVersion > gameVersionCode)
                {
                    Log.Info(Channel, $"new version code {remoteVersion} (this client is {gameVersionCode})");
                    showUpdateDialog();
                }
                else
                {
                    LoadWorld();
                }
                break;
            default:
                // Failure, or a fetch that has not ended (another one started meanwhile): the
                // active values stand, and nothing may keep the player on the start-up screen.
                Log.Warning(Channel, $"fetch status {config.LastFetchStatus}; going on with the active values");
                LoadWorld();
                break;
        }
    }

    /// <summary>Fills the update dialog, binds exactly one action to each button and opens it.</summary>
    public void showUpdateDialog()
    {
        UpdateDialog.GoBtn.OnClick.RemoveAllListeners();
        UpdateDialog.CancelBtn.OnClick.RemoveAllListeners();
        UpdateDialog.GoBtn.OnClick.AddListener(BtnToOpenStore);
        UpdateDialog.CancelBtn.OnClick.AddListener(BtnToCloseGame);

        UpdateDialog.setTitle(Nivra.Localization.Get("Update"));
        UpdateDialog.setMsg(Nivra.Localization.Get("There is new update"));
        UpdateDialog.setGoBtnText(Nivra.Localization.Get("Update"));
        UpdateDialog.setCanceloBtnText(Nivra.Localization.Get("Cancel"));
        UpdateDialog.OpenWindow();
    }

    /// <summary>Opens the game's store page; the dialog stays up.</summary>
    public void BtnToOpenStore()
    {
        var link = Services.Options.StorePageUrl;
        Log.Info(Channel, $"opening the store page {link}");
        Application.OpenUrl(link);
    }

    public void BtnToCloseGame()
    {
        Log.Info(Channel, "quitting from the update dialog");
        Application.Quit();
    }

    private static Nivra.GameServices Services => Nivra.GameServices.Current;

    // Every path that does not end at the update dialog asks for the world exactly once.
    private void LoadWorld()
    {
        if (_worldRequested)
            return;
        _worldRequested = true;
        Runtime.Require.Scenes.LoadScene(WorldScene);
    }
}
