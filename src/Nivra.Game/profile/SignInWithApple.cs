using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>
/// The Apple sign-in: one request at a time, answered once on the main thread with the provider's
/// answer (an empty identity token and an error text when there is none).
/// </summary>
public class SignInWithApple : Component
{
    private const string Channel = "signin";
    private bool _busy;

    /// <summary>Starts an Apple sign-in; <paramref name="callback"/> hears its answer. Refused while one is in progress.</summary>
    public void Login(Action<AppleSignInArgs> callback)
    {
        if (_busy)
        {
            Log.Error(Channel, "Apple login called while another login is in progress");
            return;
        }
        _busy = true;
        SignInCall.Start(GameServices.Current.AppleSignIn, AuthGoogleSignOnInit.Timeout, (ok, token, failure) =>
        {
            _busy = false;
            if (failure is not null)
            {
                Log.Warning(Channel, $"Apple sign-in failed: {failure}");
                PlayFabManager.Notify(failure);
            }
            var status = ok ? SignInStatus.Succeeded : failure is null ? SignInStatus.Cancelled : SignInStatus.Failed;
            callback(new AppleSignInArgs(status, ok ? token ?? "" : "", failure ?? ""));
        });
    }
}
