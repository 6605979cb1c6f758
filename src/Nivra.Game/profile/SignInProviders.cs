using Nivra.Engine;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>
/// The Google and Apple providers the sign-in uses, held by the runtime. The composition may add
/// real ones; when it did not, the development providers over the game's backend are made on first
/// use, asking the player through the scene's account window.
/// </summary>
public sealed class SignInProviders : EngineSystem
{
    public SignInProviders(ISignInProvider google, ISignInProvider apple)
    {
        Google = google;
        Apple = apple;
    }

    public ISignInProvider Google { get; }

    public ISignInProvider Apple { get; }

    public static SignInProviders Current
    {
        get
        {
            var runtime = Runtime.Require;
            return runtime.GetSystem<SignInProviders>() ?? runtime.AddSystem(Development(runtime));
        }
    }

    private static SignInProviders Development(Runtime runtime)
    {
        var backend = GameServices.Current.Backend;
        var chooser = new SceneAccountChooser(runtime);
        return new SignInProviders(
            new DevelopmentSignInProvider(SignInKind.Google, backend, chooser, AccountChooser.LastAccount(SignInKind.Google)),
            new DevelopmentSignInProvider(SignInKind.Apple, backend, chooser, AccountChooser.LastAccount(SignInKind.Apple)));
    }

    // Finds the account window of the scene on the main thread; no window counts as a cancel.
    private sealed class SceneAccountChooser(Runtime runtime) : IAccountChooser
    {
        public Task<string?> ChooseAccountAsync(SignInKind kind, CancellationToken ct)
        {
            var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
            runtime.MainThread.Post(() =>
            {
                if (AccountChooser.Instance is { } window)
                    window.Ask(kind, name => answer.TrySetResult(name));
                else
                    answer.TrySetResult(null);
            });
            return answer.Task;
        }
    }
}
