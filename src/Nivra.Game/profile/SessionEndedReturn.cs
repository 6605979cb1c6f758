using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Network;

namespace Nivra.PlayFab;

/// <summary>
/// The way back when a session ended and nothing can renew it without the player: an account signs
/// in through the system browser, which keeps nothing here to sign in with again. The world and the
/// room are left (the drift coins stay stored on this device for the next sync), the backend client
/// forgets the dead session so no request asks to renew it again, and the first sign-in panel shows
/// with a line saying why. Main thread.
/// </summary>
public static class SessionEndedReturn
{
    public const string SessionEndedText = "Your session has ended. Sign in again to play on.";

    public static void ToSignInPanel()
    {
        Log.Info(SignInFlow.Channel, "back to the sign-in panel: the session ended and cannot be renewed without the player");
        GameManager.Instance?.LeaveForSignIn();
        ConnectToPhoton.Instance?.GoOffline();
        GameServices.Current.Backend.LogOut();
        if (GameObject.FindObjectOfType<SignInMethod>(includeInactive: true) is { } panel)
            panel.ShowAgain(PlayFabManager.Translate(SessionEndedText));
        else
            Log.Error(SignInFlow.Channel, "no sign-in panel in the scene to go back to");
    }
}
