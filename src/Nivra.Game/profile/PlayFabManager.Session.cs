using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Platform;

namespace Nivra.PlayFab;

// A session the backend no longer knows (expired, revoked, or a backend replaced or restored from a
// backup) heals without asking: the player is signed in again the way he signed in last and the
// refused request goes out once more. Requests refused while that runs wait for the same sign-in.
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
            case NivraLoginType.Account:
                bool apple = SignInFlow.RemembersApple();
                var provider = apple ? GameServices.Current.AppleSignIn : GameServices.Current.GoogleSignIn;
                // The provider answers at once with what it stored; without that it asks the player, as a sign-in does.
                provider.SignIn((ok, credential, failure) =>
                {
                    if (!ok || credential is null)
                    {
                        Log.Warning(Channel, $"the session ended and the account sign-in did not renew it{(failure is null ? "" : $": {failure}")}");
                        done(false);
                        return;
                    }
                    LogInAgain(apple ? "Apple" : "Google", (b, ct) => apple
                        ? b.LoginWithAppleAsync(credential, CombinedInfoParameters, ct)
                        : b.LoginWithGoogleAsync(credential, CombinedInfoParameters, ct), done);
                });
                break;
            default:
                Log.Warning(Channel, "the session ended and no sign-in is stored to renew it");
                done(false);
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
