using Nivra.Engine.Logging;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>
/// The Google sign-in bridge: starts a sign-in with the provider and answers the waiting caller once,
/// on the main thread, with the server auth code ("" when there is none). A sign-in that never
/// answers ends after <see cref="Timeout"/>, so it cannot block the next.
/// </summary>
public class AuthGoogleSignOnInit : SceneSingleton<AuthGoogleSignOnInit>
{
    public delegate void Callback(string serverAuthCode);

    private const string Channel = "signin";

    /// <summary>The caller waiting for the sign-in in progress; null when idle. One per world.</summary>
    private Callback? s_LoginCompletedCallback;

    /// <summary>Number of sign-ins asked for so far (for the log).</summary>
    public int count;

    /// <summary>How long a sign-in may take, the player's choice included, before the caller gets "".</summary>
    public static TimeSpan Timeout { get; set; } = new SignInOptions().Timeout;

    /// <summary>True while a sign-in waits for its answer.</summary>
    public bool IsBusy => s_LoginCompletedCallback is not null;

    /// <summary>Starts a sign-in (the provider may ask the player). Refused while another is in progress.</summary>
    public void Login(Callback callback)
    {
        count++;
        Log.Info(Channel, $"Google sign-in {count}");
        if (s_LoginCompletedCallback is not null)
        {
            Log.Error(Channel, "Login called while another login is in progress");
            return;
        }
        s_LoginCompletedCallback = callback;
        SignInCall.Start(GameServices.Current.GoogleSignIn, Timeout, (ok, code, failure) =>
        {
            var waiting = s_LoginCompletedCallback;
            s_LoginCompletedCallback = null;
            if (ok)
                Log.Info(Channel, "Google sign-in completed");
            else if (failure is null)
            {
                Log.Info(Channel, "Google sign-in cancelled");
                LoadingManager.Instance?.HideLoading();
            }
            else
            {
                Log.Warning(Channel, $"Google sign-in failed: {failure}");
                PlayFabManager.Notify(failure);
            }
            waiting?.Invoke(ok ? code ?? "" : "");
        });
    }

    public void SignOut()
    {
        Log.Info(Channel, "Google signed out");
        GameServices.Current.GoogleSignIn.SignOut();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Whoever waited lived in this scene too: a late answer finds nobody.
        s_LoginCompletedCallback = null;
    }
}
