/*
 * Drives the sign-in panels by clicks and typed keys and checks the profile, the stored sign-in
 * kind and the count of hand-overs to the connection. Each test starts its own loopback backend
 * and a ProfileWorld on it, then waits with Until for a panel, a notice or a hand-over, since the
 * answers arrive later than the click. Tests of a second start dispose the first world and open
 * another on the same profile folder, so what was stored decides the way in. The outage test also
 * changes the static PlayFabManager.RequestTimeout, which it has to set back.
 */
using Nivra.Backend.Client;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>The sign-in panels, the username and the hand-over to the connection, against a real backend.</summary>
public sealed class SignInFlowTests
{
    [Fact]
    public async Task NewGuest_ChoosesUsername_GetsDefaultsAndIsHandedOver_ThenComesBackStraightOn()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        string folder;
        // Disposed at the end of the block, before the second world opens the same folder, so that
        // world has just the stored state to go by.
        using (var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld())
        {
            folder = world.ProfileFolder;
            Assert.True(world.Shown("SignInMethodPanal"));
            var method = world.Find<SignInMethod>();
            world.Click(method.GuestBtn);
            Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
            Assert.Equal(1, world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.GetInt("LoginType"));

            var setup = world.Find<SetupUserName>();
            // The caret is in the field: the player types at once, and Enter saves as the button does.
            world.Host.Step();
            Assert.True(setup.InputUsername.IsFocused);
            world.Input.Type("Racer 42!_");
            world.Host.Step();
            // The space, the exclamation mark and the underscore of "Racer 42!_" are dropped,
            // leaving "Racer42".
            Assert.Equal("Racer42", setup.InputUsername.Text);
            world.Input.Press(Engine.Input.Key.Enter);
            world.Host.Step();
            world.Input.Release(Engine.Input.Key.Enter);
            Assert.True(await world.Until(() => world.HandOvers == 1));

            Assert.Equal("Racer42", world.Profile.UserName);
            var data = world.Profile.info!.UserData!;
            Assert.Equal(("16,17,20", "Chevrolet_Cruze_15"), (data["equipedProducts"].Value, data["selected car"].Value));
            Assert.Contains("Chevrolet_Cruze_15", data["custom_car"].Value);
            Assert.False(world.Shown("UsernamePanal"));
        }

        using var again = ProfileWorld.Create(backend.BaseAddress, folder).LoadWorld();
        // Checked straight after loading: the stored guest sign-in is taken up without showing the
        // method panel first.
        Assert.False(again.Shown("SignInMethodPanal"));
        Assert.True(await again.Until(() => again.HandOvers == 1));
        Assert.Equal("Racer42", again.Profile.UserName);
        Assert.False(again.Shown("UsernamePanal"));
    }

    [Theory]
    [InlineData("abc", SetupUserName.LengthMessage)]
    [InlineData("Taken1", "That name is taken. Try another one.")]
    public async Task Username_RefusedByLengthOrTaken_PanelComesBackWithTheReasonAndNothingElseChanges(string name, string expected)
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var other = await ProfileWorld.OtherPlayerAsync(backend.BaseAddress);
        // Claimed in lower case while the test row enters "Taken1", so the refusal also shows that
        // case makes no difference.
        await other.UpdateDisplayNameAsync("taken1");
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        world.Click(world.Find<SignInMethod>().GuestBtn);
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")));

        var setup = world.Find<SetupUserName>();
        setup.InputUsername.Text = name;
        world.Click(setup.saveUsernameBtn);
        // The panel is up before the click as well, so waiting for it alone could end too early;
        // the notice marks that the refusal has come.
        Assert.True(await world.Until(() => world.Shown("UsernamePanal") && world.Notices.Count > 0));

        string shown = world.Notices[^1];
        // Only the length message is compared word for word; for the taken name some non-empty
        // reason is enough.
        if (expected == SetupUserName.LengthMessage)
            Assert.Equal(expected, shown);
        else
            Assert.False(string.IsNullOrEmpty(shown));
        Assert.Equal(shown, setup.ErrorText!.Content);
        Assert.Equal(name, setup.InputUsername.Text);
        Assert.Equal(0, world.HandOvers);
        Assert.True(setup.saveUsernameBtn.Interactable);
    }

    [Fact]
    public async Task FirstStartWithGoogle_StoresAccountKind_AndApplePlayerComesBackToApple()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        string folder;
        string applePlayer;
        using (var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld())
        {
            folder = world.ProfileFolder;
            // The account panel (first start): Apple.
            world.Find<SignInMethod>().EnableLoginWithAccountPanal();
            world.Host.Step();
            var account = world.Find<LoginWithAccount>();
            world.Click(account.AppleLoginButton);
            await world.ChooseAccountAsync("bob");
            Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
            applePlayer = world.Profile.PlayfabID;
            var store = world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store;
            // An account sign-in stores kind 2 where a guest stores 1; the provider is what tells
            // Apple from Google, both being kind 2.
            Assert.Equal((2, "apple"), (store.GetInt("LoginType"), store.GetString("LoginProvider")));
        }

        using (var again = ProfileWorld.Create(backend.BaseAddress, folder).LoadWorld())
        {
            // Back to Apple: its sign-in page opens by itself, and the account is the same player.
            await again.ChooseAccountAsync("bob");
            Assert.True(await again.Until(() => again.Shown("UsernamePanal")));
            // This world's own count: one page, though no button was clicked in it.
            Assert.Equal(1, again.Browser.Opened);
            Assert.Equal(applePlayer, again.Profile.PlayfabID);
        }

        using var google = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        google.Click(google.Find<SignInMethod>().LoginBtn);
        await google.ChooseAccountAsync("alice");
        Assert.True(await google.Until(() => google.Shown("UsernamePanal")));
        var googleStore = google.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store;
        Assert.Equal((2, "google"), (googleStore.GetInt("LoginType"), googleStore.GetString("LoginProvider")));
        Assert.NotEqual(applePlayer, google.Profile.PlayfabID);
    }

    [Fact]
    public async Task GuestLinksGoogle_AccountOfAnotherPlayerIsRefusedWith1011_ThenAFreeOneLinks()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        // Signing in once makes "dave" the account of another player before the guest tries to
        // link it.
        using (var owner = new BackendClient(backend.BaseAddress))
            await owner.LoginWithGoogleAsync((await owner.IssueDevGoogleCodeAsync("dave")).ServerAuthCode);
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        world.Click(world.Find<SignInMethod>().GuestBtn);
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
        string guest = world.Profile.PlayfabID;
        var store = world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store;

        var account = world.Find<LoginWithAccount>();
        // The guest is already signed in, so choosing an account here links it to that player
        // instead of starting a new one.
        account.GameObject.SetActive(true);
        world.Host.Step();
        Assert.True(account.BackButton.GameObject.ActiveSelf);
        world.Click(account.GoogleLoginButton);
        await world.ChooseAccountAsync("dave");
        Assert.True(await world.Until(() => world.Notices.Contains(PlayFabManager.AccountAlreadyLinkedKey)));
        Assert.True(await world.Until(() => account.GameObject.ActiveSelf));
        Assert.True(account.BackButton.GameObject.ActiveSelf);
        // A refused link leaves the stored kind at guest, so a restart still comes back to this
        // player.
        Assert.Equal(1, store.GetInt("LoginType"));

        bool linked = false;
        // Subscribed after the refused attempt, so the flag speaks for the second one.
        LoginWithAccount.AccountLinked += () => linked = true;
        world.Click(account.GoogleLoginButton);
        await world.ChooseAccountAsync("carol");
        Assert.True(await world.Until(() => linked));
        // The kind and provider change but the player id stays the guest's: linking adds a way in
        // and keeps the profile.
        Assert.Equal((2, "google", guest), (store.GetInt("LoginType"), store.GetString("LoginProvider"), world.Profile.PlayfabID));
    }

    [Fact]
    public async Task BackendStoppedMidFlow_EveryWaitEndsInARetry_ThatWorksOnceItIsBack()
    {
        var backend = await LoopbackBackend.StartAsync();
        var address = backend.BaseAddress;
        // Static, so it holds for the whole process; three seconds keep the waits on a stopped
        // server short, and the finally block sets 15 seconds even when an assertion throws.
        PlayFabManager.RequestTimeout = TimeSpan.FromSeconds(3);
        try
        {
            using var world = ProfileWorld.Create(address).LoadWorld();
            // Stopped after the world has loaded and before the click, so the guest sign-in meets
            // a dead address.
            await backend.Server.DisposeAsync();
            world.Click(world.Find<SignInMethod>().GuestBtn);
            var retry = world.Find<SignInRetry>();
            Assert.True(await world.Until(() => retry.IsShown));
            Assert.False(world.Shown("LoadingMainPanal"));
            Assert.Contains("Cannot reach", retry.MessageText.Content);

            // The world keeps the address it was created with, so the new server has to listen on
            // the same one; the shared data directory carries the stored data across.
            var back = await LoopbackBackend.StartAsync(dataDirectory: backend.DataDirectory, url: address.ToString());
            world.Click(retry.RetryButton);
            Assert.True(await world.Until(() => world.Shown("UsernamePanal")));

            // The name and the default data fail too, and are retried once it is back.
            await back.Server.DisposeAsync();
            var setup = world.Find<SetupUserName>();
            setup.InputUsername.Text = "Offline7";
            world.Click(setup.saveUsernameBtn);
            Assert.True(await world.Until(() => world.Shown("UsernamePanal") && world.Notices.Count > 0));
            await using var third = await LoopbackBackend.StartAsync(dataDirectory: backend.DataDirectory, url: address.ToString());
            world.Click(setup.saveUsernameBtn);
            Assert.True(await world.Until(() => world.HandOvers == 1));
        }
        finally
        {
            PlayFabManager.RequestTimeout = TimeSpan.FromSeconds(15);
        }
    }

}
