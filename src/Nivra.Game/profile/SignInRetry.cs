using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;

namespace Nivra.PlayFab;

/// <summary>
/// The way on from a failed step of the sign-in: a panel with the reason and a "Try again" button that
/// runs the step once more. Every waiting screen of the sign-in ends here or moves on.
/// </summary>
public class SignInRetry : SceneSingleton<SignInRetry>
{
    public GameObject RetryPanal = null!;
    public Text MessageText = null!;
    public Button RetryButton = null!;

    public bool IsShown => RetryPanal.ActiveSelf;

    /// <summary>Shows <paramref name="message"/> with a retry that runs <paramref name="retry"/>.</summary>
    public static void Offer(string message, Action retry)
    {
        LoadingManager.Instance?.HideLoadingMainPanal();
        LoadingManager.Instance?.HideLoading();
        if (Instance is not { } panel)
        {
            Log.Error(SignInFlow.Channel, $"no retry panel in the scene for: {message}");
            return;
        }
        panel.MessageText.Content = message;
        panel.RetryButton.OnClick.RemoveAllListeners();
        panel.RetryButton.OnClick.AddListener(() =>
        {
            panel.RetryPanal.SetActive(false);
            retry();
        });
        panel.RetryPanal.SetActive(true);
    }
}
