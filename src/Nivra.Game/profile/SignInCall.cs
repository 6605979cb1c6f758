using Nivra.Engine;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>
/// One sign-in with a provider, answered exactly once on the main thread: with the provider's result,
/// or with a failure when it took longer than the time-out (a late result is dropped).
/// </summary>
internal static class SignInCall
{
    public static void Start(ISignInProvider provider, bool silently, TimeSpan timeout, Action<SignInResult> onMainThread)
    {
        var runtime = Runtime.Require;
        int answered = 0;
        void Answer(SignInResult result)
        {
            if (Interlocked.Exchange(ref answered, 1) == 0)
                runtime.MainThread.Post(() => onMainThread(result));
        }
        var timer = new CancellationTokenSource(timeout);
        timer.Token.Register(() => Answer(SignInResult.Failed("The sign-in took too long. Try again.")));
        provider.SignIn(silently, result =>
        {
            timer.Dispose();
            Answer(result);
        });
    }
}
