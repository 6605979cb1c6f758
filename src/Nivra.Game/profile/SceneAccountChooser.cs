using Nivra.Engine.Threading;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>Asks through the scene's account window, on the main thread; no window counts as a cancel.</summary>
public sealed class SceneAccountChooser(MainThreadQueue mainThread) : IAccountChooser
{
    public Task<string?> ChooseAccountAsync(SignInKind kind, CancellationToken ct)
    {
        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        mainThread.Post(() =>
        {
            if (AccountChooser.Instance is { } window)
                window.Ask(kind, name => answer.TrySetResult(name));
            else
                answer.TrySetResult(null);
        });
        return answer.Task;
    }
}
