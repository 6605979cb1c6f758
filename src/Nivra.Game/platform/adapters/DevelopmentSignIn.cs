using Nivra.Backend.Client;
using Nivra.Engine.Threading;
using Nivra.PlayFab;
using Nivra.Services.SignIn;

namespace Nivra.Platform.Adapters;

/// <summary>
/// A sign-in provider over the backend's development sign-in: the game's account window asks for an
/// account name (the remembered one is reused without asking until a sign-out); the code or token
/// comes back on a worker thread and is handed to the main thread here.
/// </summary>
public sealed class DevelopmentSignIn(DevelopmentSignInProvider provider, MainThreadQueue mainThread) : ISignInProvider
{
    private bool _signedOut;

    public bool IsAvailable => true;

    public static DevelopmentSignIn Create(SignInKind kind, BackendClient backend, MainThreadQueue mainThread) =>
        new(new DevelopmentSignInProvider(kind, backend, new SceneAccountChooser(mainThread)), mainThread);

    public void SignIn(Action<bool, string?, string?> callback)
    {
        // Main thread: the remembered account is read from the stored settings here.
        string? remembered = _signedOut ? null : AccountChooser.LastAccount(provider.Kind);
        provider.SignIn(remembered, result => mainThread.Post(() =>
        {
            bool ok = result.Status == SignInStatus.Succeeded;
            if (ok)
                _signedOut = false;
            callback(ok, ok ? result.Credential : null, result.Status == SignInStatus.Failed ? result.Error : null);
        }));
    }

    public void SignOut() => _signedOut = true;
}
