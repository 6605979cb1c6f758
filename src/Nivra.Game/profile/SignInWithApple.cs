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
    public void Login(Action<AppleSignInArgs> callback, bool silently = false)
    {
        if (_busy)
        {
            Log.Error(Channel, "Apple login called while another login is in progress");
            return;
        }
        _busy = true;
        SignInCall.Start(SignInProviders.Current.Apple, silently, AuthGoogleSignOnInit.Timeout, result =>
        {
            _busy = false;
            if (result.Status == SignInStatus.Failed)
            {
                Log.Warning(Channel, $"Apple sign-in failed: {result.Error}");
                PlayFabManager.Notify(result.Error);
            }
            callback(new AppleSignInArgs(result));
        });
    }
}
