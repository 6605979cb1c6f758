using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Platform;

namespace Nivra.PlayFab;

// A session the backend no longer knows (expired, revoked, or a backend replaced or restored from a
// backup) heals without asking for a guest: he is signed in again by his device and the refused
// request goes out once more. Requests refused while that runs wait for the same sign-in. An account
// player goes back to the sign-in panel instead, told why.
public partial class PlayFabManager
{
    private List<Action<bool>>? _renewalWaiters;

    /// <summary>True for the backend's answer to a session it does not know or that has ended.</summary>
    public static bool IsSessionRefusal(BackendException? error) =>
        error?.Code is BackendErrorCodes.NotLoggedIn or BackendErrorCodes.SessionExpired;

    /// <summary>Signs the player in again with the provider he used; <paramref name="then"/> gets true once he is. Main thread.</summary>
    public void RenewSession(Action<bool> then)
    {
        if (_renewalWaiters is { } waiting)
        {
            waiting.Add(then);
            return;
        }
        _renewalWaiters = [then];
        SignInAgain(ok =>
        {
            var waiters = _renewalWaiters;
            _renewalWaiters = null;
            foreach (var waiter in waiters)
                waiter(ok);
        });
    }

    private void SignInAgain(Action<bool> done)
    {
        switch (SignInFlow.StoredLoginType())
        {
            case NivraLoginType.Guest:
                string device = Settings.DeviceId;
                LogInAgain("guest", (b, ct) => b.LoginWithDeviceAsync(device, CombinedInfoParameters, ct), done);
                break;
            default:
                // An account signs in through the system browser, which keeps nothing here to sign in
                // with again, and with no stored way there is nothing at all: the player signs in on
                // the first panel. The refused requests get their answer first, then the panel shows.
                Log.Warning(Channel, "the session ended and cannot be renewed without the player; back to the sign-in panel");
                done(false);
                SessionEndedReturn.ToSignInPanel();
                break;
        }
    }

    private void LogInAgain(string kind, Func<IBackendService, CancellationToken, Task<LoginResponse>> login, Action<bool> done)
    {
        string before = PlayfabID;
        Send($"{kind} sign-in again", login, (ok, answer, error) =>
        {
            if (!ok)
            {
                Log.Warning(Channel, $"signing in again failed: {error?.Report}");
                done(false);
                return;
            }
            PlayfabID = answer!.PlayerId;
            info = answer.Info;
            PlayerMoney = MirrorOf(GetPlayerGold());
            GetPlayerData();
            Log.Info(Channel, answer.PlayerId == before
                ? $"signed in again as player {answer.PlayerId}"
                : $"signed in again as player {answer.PlayerId}{(answer.NewlyCreated ? " (new account)" : "")}; the backend no longer knew player {before}");
            done(true);
        }, renewing: true);
    }
}
