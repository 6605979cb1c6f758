using Nivra.Engine;
using Nivra.Platform;

namespace Nivra.PlayFab;

/// <summary>
/// One sign-in with a provider, answered exactly once on the main thread: with the provider's answer
/// (success, credential, failure text; no text for a cancel), or with a failure when it took longer
/// than the time-out. A late answer is dropped, so a provider that never answers blocks nothing.
/// </summary>
internal static class SignInCall
{
    public const string TooLongMessage = "The sign-in took too long. Try again.";

    public static void Start(ISignInProvider provider, TimeSpan timeout, Action<bool, string?, string?> answer)
    {
        var mainThread = Runtime.Require.MainThread;
        bool answered = false;
        void Once(bool ok, string? credential, string? failure)
        {
            if (answered)
                return;
            answered = true;
            answer(ok, credential, failure);
        }
        var timer = new CancellationTokenSource(timeout);
        timer.Token.Register(() => mainThread.Post(() => Once(false, null, TooLongMessage)));
        provider.SignIn((ok, credential, failure) =>
        {
            timer.Dispose();
            Once(ok, credential, failure);
        });
    }
}
