using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>
/// The Google sign-in bridge: starts a sign-in with the provider, whose result comes back on a worker
/// thread, and answers the waiting caller once, on the main thread, with the server auth code ("" when
/// there is none). A sign-in that never answers ends after <see cref="Timeout"/>, so it cannot block
/// the next.
/// </summary>
public class AuthGoogleSignOnInit : Component
{
    public delegate void Callback(string serverAuthCode);

    private const string Channel = "signin";

    /// <summary>The caller waiting for the sign-in in progress; null when idle.</summary>
    private static Callback? s_LoginCompletedCallback;

    /// <summary>Number of sign-ins asked for so far (for the log).</summary>
    public int count;

    public static AuthGoogleSignOnInit? Instance { get; private set; }

    /// <summary>How long a sign-in may take, the player's choice included, before the caller gets "".</summary>
    public static TimeSpan Timeout { get; set; } = new SignInOptions().Timeout;

    /// <summary>True while a sign-in waits for its answer.</summary>
    public static bool IsBusy => s_LoginCompletedCallback is not null;

    /// <summary>Starts a sign-in, showing the provider's account chooser. Refused while another is in progress.</summary>
    public void Login(Callback callback) => Begin(callback, silently: false);

    /// <summary>A sign-in that reuses the remembered account without asking, when the provider has one.</summary>
    public void LoginSilently(Callback callback) => Begin(callback, silently: true);

    public void SignOut()
    {
        Log.Info(Channel, "Google signed out");
        SignInProviders.Current.Google.SignOut();
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        Instance = null;
        // Whoever waited lived in this scene too; a late answer finds nobody and the next scene starts idle.
        s_LoginCompletedCallback = null;
    }

    private void Begin(Callback callback, bool silently)
    {
        count++;
        Log.Info(Channel, $"Google sign-in {count}");
        if (s_LoginCompletedCallback is not null)
        {
            Log.Error(Channel, "Login called while another login is in progress");
            return;
        }
        s_LoginCompletedCallback = callback;
        SignInCall.Start(SignInProviders.Current.Google, silently, Timeout, result =>
        {
            var waiting = s_LoginCompletedCallback;
            s_LoginCompletedCallback = null;
            switch (result.Status)
            {
                case SignInStatus.Succeeded:
                    Log.Info(Channel, $"Google sign-in completed for {result.DisplayName} ({result.AccountId})");
                    break;
                case SignInStatus.Cancelled:
                    Log.Info(Channel, "Google sign-in cancelled");
                    LoadingManager.Instance?.HideLoading();
                    break;
                default:
                    Log.Warning(Channel, $"Google sign-in failed: {result.Error}");
                    PlayFabManager.Notify(result.Error);
                    break;
            }
            waiting?.Invoke(result.Status == SignInStatus.Succeeded ? result.Credential : "");
        });
    }
}
