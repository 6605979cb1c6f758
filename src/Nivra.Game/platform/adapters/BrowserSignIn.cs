using Nivra.Backend.Client;
using Nivra.Engine.Threading;
using Nivra.Services.SignIn;

namespace Nivra.Platform.Adapters;

/// <summary>
/// A sign-in provider over the browser sign-in: the provider the backend names opens in the system
/// browser; the credential comes back on a worker thread and is handed to the main thread here.
/// </summary>
public sealed class BrowserSignIn(BrowserSignInProvider provider, MainThreadQueue mainThread) : ISignInProvider
{
    public bool IsAvailable => true;

    public static BrowserSignIn Create(SignInKind kind, BackendClient backend, MainThreadQueue mainThread, IBrowserLauncher? browser = null) =>
        new(new BrowserSignInProvider(kind, backend, browser ?? new SystemBrowser()), mainThread);

    public void SignIn(Action<bool, string?, string?> callback) =>
        provider.SignIn(result => mainThread.Post(() =>
        {
            bool ok = result.Status == SignInStatus.Succeeded;
            callback(ok, ok ? result.Credential : null, result.Status == SignInStatus.Failed ? result.Error : null);
        }));

    /// <inheritdoc/>
    public void IsDevelopment(Action<bool> answer) =>
        _ = Task.Run(async () =>
        {
            bool development;
            try
            {
                development = (await provider.DescribeAsync().ConfigureAwait(false))?.Development == true;
            }
            catch (Exception e) when (e is BackendException or HttpRequestException)
            {
                development = false;
            }
            mainThread.Post(() => answer(development));
        });

    // The browser keeps the provider's own session; nothing of it is kept here to forget.
    public void SignOut()
    {
    }
}
