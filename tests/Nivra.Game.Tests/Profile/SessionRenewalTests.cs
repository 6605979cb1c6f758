/*
 * Ends a signed-in player's sessions from a second client and watches what the game does with its
 * next profile request. Each test signs a world in against a loopback backend, revokes through the
 * second client, then calls GetUserInfo with a list that collects the answers. The sign-in must
 * come first and the request after the revocation, or there is no ended session to meet. Extra
 * frames are stepped before the list is compared, so a repeated answer would show as one more
 * entry.
 */
using Nivra.Backend.Client;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>A session the backend ended: an account player goes back to the sign-in panel, told why; nothing loops.</summary>
public sealed class SessionRenewalTests
{
    [Fact]
    public async Task AnAccountSessionRevokedElsewhere_GoesBackToTheSignInPanelSayingWhy_WithoutTheBrowserOrALoop_AndSigningInThereCarriesOn()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        var method = world.Find<SignInMethod>();
        world.Click(method.LoginBtn);
        await world.ChooseAccountAsync("alice");
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
        var setup = world.Find<SetupUserName>();
        setup.InputUsername.Text = "Alice7";
        world.Click(setup.saveUsernameBtn);
        Assert.True(await world.Until(() => world.HandOvers == 1));
        string player = world.Profile.PlayfabID;
        // Counted after the first sign-in, so the later comparison shows whether the ended session
        // opened another page.
        int pages = world.Browser.Opened;

        using (var elsewhere = new BackendClient(backend.BaseAddress))
        {
            // Choosing "alice" again logs this client in as the same player, so revoking its
            // sessions ends the game's session too.
            await elsewhere.LoginWithGoogleAsync((await elsewhere.IssueDevGoogleCodeAsync("alice")).ServerAuthCode);
            await elsewhere.RevokeAllSessionsAsync();
        }
        var answers = new List<bool>();
        world.Profile.GetUserInfo(player, answers.Add);

        Assert.True(await world.Until(() => answers.Count > 0 && world.Shown("SignInMethodPanal")));
        Assert.True(method.SessionEndedNote!.GameObject.ActiveInHierarchy);
        Assert.Equal(SessionEndedReturn.SessionEndedText, method.SessionEndedNote.Content);
        // A request made at the panel is refused at once: no second trip, no browser opened mid-game.
        world.Profile.GetUserInfo(player, answers.Add);
        Assert.True(await world.Until(() => answers.Count > 1));
        for (int frame = 0; frame < 30; frame++)
            world.Host.Step();
        // Two requests, two refusals: a retry that answered a callback twice would make the list
        // longer than two.
        Assert.Equal([false, false], answers);
        Assert.Equal(pages, world.Browser.Opened);

        world.Click(method.LoginBtn);
        await world.ChooseAccountAsync("alice");
        Assert.True(await world.Until(() => world.HandOvers == 2));
        Assert.Equal(player, world.Profile.PlayfabID);
        Assert.False(world.Shown("SignInMethodPanal"));
        Assert.False(method.SessionEndedNote.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task ASessionThatCannotBeRenewed_AnswersTheRefusalOnce_WithoutSigningInAgainAndAgain()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        world.Click(world.Find<SignInMethod>().GuestBtn);
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
        // The stored way of signing in is gone (a cleared profile): nothing to renew the session with.
        world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.DeleteKey("LoginType");
        using (var elsewhere = new BackendClient(backend.BaseAddress))
        {
            // The device id comes from the world's own store, so this client is the same guest and
            // its revocation reaches the game's session.
            await elsewhere.LoginWithDeviceAsync(world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.DeviceId);
            await elsewhere.RevokeAllSessionsAsync();
        }
        var answers = new List<bool>();
        world.Profile.GetUserInfo(world.Profile.PlayfabID, answers.Add);

        Assert.True(await world.Until(() => answers.Count > 0));
        for (int frame = 0; frame < 30; frame++)
            world.Host.Step();
        Assert.Equal([false], answers);
        Assert.True(world.Shown("SignInMethodPanal"));
    }
}
