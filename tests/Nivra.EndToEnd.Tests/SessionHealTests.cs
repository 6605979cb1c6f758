/*
 * Replaces the backend with an empty one under a player in the world, so that his session and
 * account are unknown to it. The first test expects the next request to sign the guest in again
 * and succeed with nothing shown. The second removes the stored login type first, so the same loss
 * must end at the sign-in panel, from where the player gets back to the main menu.
 */
using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.EndToEnd.Tests;

/// <summary>A player whose session the backend no longer knows is signed in again without a word.</summary>
public sealed class SessionHealTests
{
    [Fact]
    public async Task ABackendReplacedByAnEmptyOne_TheGuestIsSignedInAgainWithoutADialog_AndHisRequestGoesThrough()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        await Play.IntoOneRoomAsync(ayla);
        string before = ayla.In(() => PlayFabManager.Instance!.PlayfabID);

        await services.StopBackendAsync();
        // Deleted between stop and start: the backend lets go of its files first and then comes up
        // with no players.
        Directory.Delete(Path.Combine(services.Folder, "backend"), recursive: true);
        await services.StartBackendAgainAsync();
        // This is the request that meets the unknown session. The helper asserts that the coins
        // were banked, so the renewed sign-in must also carry the request through.
        await Play.BankCoinsAsync(ayla, 40, ayla);

        string after = ayla.In(() => PlayFabManager.Instance!.PlayfabID);
        // The new backend made a new player. The manager and the backend client must both have
        // taken the new id, or later requests would speak for different players.
        Assert.NotEqual(before, after);
        Assert.Equal(after, ayla.In(() => GameServices.Current.Backend.PlayerId));
        Assert.False(ayla.In(() => DialogManager.Instance!.IsOpen));
        Assert.False(ayla.In(() => SignInRetry.Instance is { IsShown: true }));
        Assert.Equal(ayla.In(() => PlayFabManager.Instance!.PlayerMoney), await Play.BalanceOnBackendAsync(ayla));
    }

    [Fact]
    public async Task ASessionNothingCanRenew_LeavesTheWorldForTheSignInPanelSayingWhy_AndSigningInThereReachesTheMainMenu()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        await Play.IntoOneRoomAsync(ayla);
        // As for an account player, whose browser sign-in keeps nothing to sign in with again.
        ayla.In(() => Engine.Settings.DeleteKey("LoginType"));
        await services.StopBackendAsync();
        Directory.Delete(Path.Combine(services.Folder, "backend"), recursive: true);
        await services.StartBackendAgainAsync();

        // A list rather than a flag, so that a missing answer or a second one also fails the
        // comparison with a single false.
        var answers = new List<bool>();
        ayla.In(() => PlayFabManager.Instance!.GetUserInfo(PlayFabManager.Instance.PlayfabID, answers.Add));
        // Inactive objects are searched as well, because the panel is not showing while Ayla is in
        // the world.
        var method = ayla.In(() => GameObject.FindObjectOfType<SignInMethod>(includeInactive: true)!);
        await Clients.UntilAsync("Ayla is back at the sign-in panel", () => ayla.In(() => method.SignInMethodPanal.ActiveInHierarchy), ayla);
        Assert.Equal([false], answers);
        Assert.True(ayla.In(() => method.SessionEndedNote!.GameObject.ActiveInHierarchy));
        Assert.False(ayla.In(() => GameManager.Instance!.IsInWorld || MultiplayerBridge.Instance!.IsConnected));
        // Neither a dialog nor the main menu may be open together with the panel.
        Assert.False(ayla.In(() => DialogManager.Instance!.IsOpen || GameManager.Instance!.MainMenuScreen!.ActiveSelf));

        ayla.In(() => method.GuestBtn.OnClick.Invoke());
        await Clients.UntilAsync("Ayla names herself anew", () => ayla.In(() => GameObject.FindObjectOfType<SetupUserName>() is { GameObject.ActiveInHierarchy: true }), ayla);
        ayla.In(() =>
        {
            var naming = GameObject.FindObjectOfType<SetupUserName>()!;
            naming.InputUsername.Text = "Ayla2";
            naming.saveUsernameBtn.OnClick.Invoke();
        });
        // The menu and the lobby together show that she is signed in and connected again.
        await Clients.UntilAsync("Ayla is at the main menu, online", () => ayla.In(() =>
            GameManager.Instance!.MainMenuScreen!.ActiveInHierarchy && MultiplayerBridge.Instance!.InLobby), ayla);
        Assert.False(ayla.In(() => method.SignInMethodPanal.ActiveInHierarchy));
    }
}
