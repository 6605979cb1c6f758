using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Platform;

namespace Nivra.PlayFab;

// Logins, links, the display name and the profile refresh. Every callback runs once, on the main
// thread; a failure answers false too, so the caller can show the way on (a retry) instead of
// waiting for an answer that never comes.
public partial class PlayFabManager
{
    public const string AccountAlreadyLinkedKey = "Account Already Linked";

    /// <summary>Logs in with this installation's id, creating the account when none exists.</summary>
    public void LoginGuestUser(Action<bool> onUpdateAction)
    {
        string device = Settings.DeviceId;
        Send("guest login", (b, ct) => b.LoginWithDeviceAsync(device, CombinedInfoParameters, ct), (ok, login, error) =>
        {
            if (ok)
                LoggedIn(login!, onUpdateAction);
            else
            {
                Log.Error(Channel, $"guest login failed: {error!.Report}");
                onUpdateAction(false);
            }
        });
    }

    /// <summary>Logs in with a Google server auth code; on a refusal the player is told and Google signed out.</summary>
    public void LoginWithGoogle(string authCode, Action<bool> onUpdateAction) =>
        LoginWithAccount("Google login", (b, ct) => b.LoginWithGoogleAsync(authCode, CombinedInfoParameters, ct), onUpdateAction);

    /// <summary>Logs in with an Apple identity token; on a refusal the player is told and Google signed out.</summary>
    public void LoginWithApple(string authCode, Action<bool> onUpdateAction) =>
        LoginWithAccount("Apple login", (b, ct) => b.LoginWithAppleAsync(authCode, CombinedInfoParameters, ct), onUpdateAction);

    private void LoginWithAccount(string what, Func<IBackendService, CancellationToken, Task<LoginResponse>> login, Action<bool> onUpdateAction) =>
        Send(what, login, (ok, result, error) =>
        {
            if (ok)
                LoggedIn(result!, onUpdateAction);
            else
            {
                OnLinkGuestWithGoogleError(error!);
                onUpdateAction(false);
            }
        });

    /// <summary>Links a Google account to the signed-in guest, never forcing it.</summary>
    public void LinkGuestWithGoogle(string authCode, Action<bool> onUpdateAction) =>
        Send("Google link", (b, ct) => b.LinkGoogleAsync(authCode, ct), (ok, _, error) =>
        {
            if (ok)
                Log.Info(Channel, $"player {PlayfabID} linked a Google account");
            else
                OnLinkGuestWithGoogleError(error!);
            onUpdateAction(ok);
        });

    /// <summary>Links an Apple account to the signed-in guest, never forcing it.</summary>
    public void LinkGuestWithApple(string authCode, Action<bool> onUpdateAction) =>
        Send("Apple link", (b, ct) => b.LinkAppleAsync(authCode, ct), (ok, _, error) =>
        {
            if (ok)
                Log.Info(Channel, $"player {PlayfabID} linked an Apple account");
            else
                OnLinkGuestWithAppleError(error!);
            onUpdateAction(ok);
        });

    /// <summary>Sets the display name; 1058 when another player has it.</summary>
    public void UpdateDisplayNameToLatestName(string name, Action<bool, DisplayNameResponse?, BackendException?> onUpdateAction) =>
        Send("display name", (b, ct) => b.UpdateDisplayNameAsync(name, ct), (ok, result, error) =>
        {
            if (!ok)
                Log.Warning(Channel, $"display name refused: {error!.Report}");
            onUpdateAction(ok, result, error);
        });

    /// <summary>Refreshes <see cref="info"/> and the coin mirror; the lists are not decoded again.</summary>
    public void GetUserInfo(string playfabId, Action<bool> onUpdateUserInfoAction) =>
        // The client's own id when it has one: a session renewed on a replaced backend may name a new player.
        Send("player info", (b, ct) => b.GetPlayerInfoAsync(b.PlayerId ?? playfabId, CombinedInfoParameters, ct), (ok, payload, error) =>
        {
            if (ok)
            {
                Log.Info(Channel, $"player info of {PlayfabID} refreshed");
                info = payload;
                PlayerMoney = MirrorOf(GetPlayerGold());
            }
            else
                OnApiError(error!);
            onUpdateUserInfoAction(ok);
        });

    private void LoggedIn(LoginResponse login, Action<bool> onUpdateAction)
    {
        PlayfabID = login.PlayerId;
        info = login.Info;
        PlayerMoney = MirrorOf(GetPlayerGold());
        GetPlayerData();
        Log.Info(Channel, $"logged in as player {login.PlayerId}" + (login.NewlyCreated ? " (new account)" : ""));
        onUpdateAction(true);
    }

    private void OnApiError(BackendException error) => Log.Error(Channel, error.Message + " " + error.Details);

    private void OnLinkGuestWithGoogleError(BackendException error)
    {
        ShowLinkError(error);
        AuthGoogleSignOnInit.Instance?.SignOut();
    }

    private void OnLinkGuestWithAppleError(BackendException error) => ShowLinkError(error);

    private void ShowLinkError(BackendException error)
    {
        Log.Warning(Channel, $"sign-in refused: {error.Report}");
        Notify(error.Code == BackendErrorCodes.AccountAlreadyLinked ? Translate(AccountAlreadyLinkedKey) : PlayerText(error));
        LoadingManager.Instance?.HideLoadingMainPanal();
    }
}
