/*
 * Drives adverts from loading to reward through the real managers and overlay, clicking buttons
 * and stepping frames by hand. Tests that load adverts sign in to a backend first, because nothing
 * is requested before that, and then step until the advert is ready. Tests of the countdown and
 * the retry delays start without a backend and call the overlay or the manager directly. Loading
 * finishes asynchronously, so positive results are awaited with StepUntilAsync, while negative
 * ones are checked after a fixed run of frames and short pauses.
 */
using Nivra.Engine;
using Nivra.PlayFab;
using Nivra.Services.Advertising;
using Nivra.Store;

namespace Nivra.Game.Tests.Ui;

/// <summary>
/// Each test starts its own world and disposes it at the end, so loaded adverts and retry delays
/// are not carried over through a shared fixture.
/// </summary>
public sealed class AdvertTests
{
    [Fact]
    public async Task Interstitial_ClosedByThePlayer_IsHeardOnAWorkerThread_AndTheTransitionGoesOnOnTheMainThread()
    {
        await using var world = await UiWorld.StartAsync();
        await world.LoginAsync();
        var ads = AdManager.instance!;
        Assert.True(await world.StepUntilAsync(ads.isAdLoaded));

        // Null means the queued transition has not run, and 0 in closedOn means the close has not
        // been heard. Otherwise each holds the id of the thread that ran it.
        int? transitionOn = null;
        int closedOn = 0;
        void OnAdClosed()
        {
            // Without this the handler would stay subscribed and queue another transition when the
            // second advert closes.
            ads.CancelOnAdClosed(OnAdClosed);
            // Posting only queues the action. It runs when the host steps a frame, which is how
            // work moves from the worker thread to the main one.
            world.Host.Runtime.MainThread.Post(() => transitionOn = Environment.CurrentManagedThreadId);
            // Last, so that once the test sees it the transition is already queued.
            Volatile.Write(ref closedOn, Environment.CurrentManagedThreadId);
        }
        ads.SetOnAdClosed(OnAdClosed);
        ads.ShowAd();

        var overlay = GameObject.FindObjectOfType<AdOverlay>()!;
        Assert.True(overlay.Frame.ActiveSelf);
        Assert.False(ads.isAdLoaded());
        Assert.NotEqual("", overlay.Headline.Content);
        // From the click on, this thread runs the frames and does not yield, so a close heard here would be heard on it.
        int mainThread = Environment.CurrentManagedThreadId;
        world.Click(overlay.CloseButton);
        // Blocks this thread instead of awaiting, so the close can only arrive from another
        // thread. The ten-second limit turns a lost event into a failure rather than a hang.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref closedOn) != 0, TimeSpan.FromSeconds(10)));
        // The close has been heard but no frame has run since, so the posted transition must still
        // be waiting. The next step runs it.
        Assert.Null(transitionOn);
        world.Host.Step();

        Assert.False(overlay.Frame.ActiveSelf);
        Assert.NotEqual(mainThread, closedOn);
        Assert.Equal(mainThread, transitionOn);

        // The handler took itself off: the next advert's close does not repeat the transition.
        ads.LoadInterstitial();
        Assert.True(await world.StepUntilAsync(ads.isAdLoaded));
        // Cleared so that a value left from the first advert cannot be mistaken for a repeated
        // transition.
        transitionOn = null;
        ads.ShowAd();
        world.Click(overlay.CloseButton);
        world.Host.Step(10);
        Assert.Null(transitionOn);
    }

    [Fact]
    public async Task Interstitial_BeforeSignIn_IsNotAskedFor_ThenLoadsOnceSignedIn()
    {
        await using var world = await UiWorld.StartAsync();
        using var log = new CapturedLog();
        var ads = AdManager.instance!;
        // Fifty frames spread over at least 100 ms give a wrongly sent request time to show up.
        for (int i = 0; i < 10; i++)
        {
            world.Host.Step(5);
            await Task.Delay(10);
        }
        // Null shows that no interstitial object was even created, which is stricter than checking
        // that none is loaded.
        Assert.Null(ads.interstitial);

        await world.LoginAsync();
        Assert.True(await world.StepUntilAsync(ads.isAdLoaded));
        Assert.Empty(log.Problems("ads"));
    }

    // The backend serves none in a player's first session and says when to ask again: the manager
    // waits that long, quietly, and the next session's interstitial loads.
    [Fact]
    public async Task Interstitial_NotDueYet_IsAskedForAgainWhenTheServiceSays_WithoutAnError()
    {
        await using var world = await UiWorld.StartAsync(interstitialIntervalSeconds: 1);
        using var log = new CapturedLog();
        var ads = AdManager.instance!;
        // The same device id is used for both logins, so the second one is a new session of the
        // same player and not another player's first.
        var device = Guid.NewGuid().ToString("N");
        await world.LoginAsync(device);

        // Waits for two things together: the request has ended, and a later call to
        // LoadInterstitial is scheduled. Checking only the first could pass before the retry is
        // set up.
        Assert.True(await world.StepUntilAsync(() => ads.interstitial is { IsLoading: false } && ads.IsInvoking(nameof(AdManager.LoadInterstitial))));
        Assert.False(ads.isAdLoaded());

        await world.Services.Backend.LoginWithDeviceAsync(device);
        // The await may resume on a different thread, so the runtime is made current again before
        // more frames are stepped.
        world.Host.Runtime.MakeCurrent();
        Assert.True(await world.StepUntilAsync(ads.isAdLoaded));
        Assert.Empty(log.Problems("ads"));
    }

    [Fact]
    public async Task Interstitial_Countdown_KeepsItOpenUntilItEnds()
    {
        await using var world = await UiWorld.StartAsync(withBackend: false);
        var overlay = GameObject.FindObjectOfType<AdOverlay>()!;
        // Stays null until the overlay reports back, and the final assertion fails on null as well
        // as on false. It therefore also proves that the callback ran.
        bool? watched = null;
        overlay.Present(new AdCreative("v", AdvertisingOptions.InterstitialPlacement, "Coupe", "In the garage now", null, 5, 0), w => watched = w);
        world.Host.Step();
        Assert.Equal("Close in 5", overlay.Countdown.Content);

        // This click comes while the countdown still shows 5, so it must leave the advert open.
        // Only the click after five seconds of game time closes it and reports it as watched.
        world.Click(overlay.CloseButton);
        Assert.True(overlay.Frame.ActiveSelf);
        world.Host.RunFor(5f);
        Assert.Equal("", overlay.Countdown.Content);
        world.Click(overlay.CloseButton);
        Assert.False(overlay.Frame.ActiveSelf);
        Assert.True(watched);
    }

    [Fact]
    public async Task AdvertsOff_NothingIsEverLoaded_AndTheFreeCoinsButtonStaysHidden()
    {
        await using var world = await UiWorld.StartAsync(adverts: new AdvertisingOptions { Enabled = false });
        await world.LoginAsync();
        var store = world.Dialog.coinsStoreManager!;
        store.GameObject.SetActive(true);
        // Asks for a load explicitly, so the test covers a direct request as well as whatever
        // sign-in starts.
        AdManager.instance!.LoadInterstitial();

        for (int i = 0; i < 20; i++)
        {
            world.Host.Step(5);
            await Task.Delay(10);
        }

        Assert.False(AdManager.instance.isAdLoaded());
        Assert.False(AdManager.instance.interstitial!.IsLoading);
        Assert.False(store.rewardedAd!.IsLoaded);
        Assert.False(store.FreeCoinsButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Reports failures by hand without stepping frames, so the delays are read without waiting for
    /// them. They double from 2 to 64 seconds over six failures, later ones stay at
    /// MaxRetrySeconds, and one success returns to the first delay.
    /// </summary>
    [Fact]
    public async Task FailedLoads_BackOff_GrowingUpToTheCap()
    {
        await using var world = await UiWorld.StartAsync(withBackend: false);
        var ads = AdManager.instance!;
        var delays = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            ads.OnAdFailedToLoad("test");
            delays.Add(ads.NextRetrySeconds);
        }
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f }, delays.Take(6));
        Assert.All(delays.Skip(6), d => Assert.Equal(AdManager.MaxRetrySeconds, d));
        ads.OnAdLoaded();
        Assert.Equal(AdManager.FirstRetrySeconds, ads.NextRetrySeconds);
    }

    [Fact]
    public async Task RewardedView_IsCreditedOnceByTheBackend_AndTheFifthIsNotOffered()
    {
        await using var world = await UiWorld.StartAsync();
        var playerId = await world.LoginAsync();
        // Three rewards are already counted, so the view below is the fourth and the last one
        // allowed.
        StoredSettingKeys.RewardAdCount.Value = 3;
        StoredSettingKeys.DriftMoney.Value = 7;
        var store = world.Dialog.coinsStoreManager!;
        var overlay = GameObject.FindObjectOfType<AdOverlay>()!;
        store.GameObject.SetActive(true);
        Assert.True(await world.StepUntilAsync(() => store.FreeCoinsButton.GameObject.ActiveSelf));

        world.Click(store.FreeCoinsButton);
        Assert.Equal(DialogManager.RequstedAction.ShowRewardAd, world.Dialog.currentRequstedAction);
        world.Click(world.Dialog.ConfirmButton);
        Assert.True(overlay.Frame.ActiveSelf);
        world.Click(overlay.CloseButton);

        var popup = PopupNotificationManager.Instance!;
        // The credit comes from the backend after the advert closes, so the popup is the signal
        // that the balances can be checked.
        Assert.True(await world.StepUntilAsync(() => popup.Message.Content == "You got 50 coins"));
        // The backend's balance plus the drift coins that still wait to be sent; those stay as they were.
        Assert.Equal(57, PlayFabManager.Instance!.PlayerMoney);
        Assert.Equal("57", store.moneyText.Content);
        Assert.Equal(7, StoredSettingKeys.DriftMoney.Value);
        Assert.Equal(4, CoinsStoreManager.RewardCount);
        // The backend holds only the 50 coins of the reward. The 7 drift coins are still local,
        // which is why the player sees 57.
        Assert.Equal(50, (await world.Services.Backend.GetPlayerInfoAsync(playerId)).VirtualCurrency!["GO"]);
        Assert.False(world.Dialog.IsOpen);

        // A fifth reward is never offered, also when the panel opens again later.
        store.GameObject.SetActive(false);
        store.GameObject.SetActive(true);
        for (int i = 0; i < 20; i++)
        {
            world.Host.Step(5);
            await Task.Delay(10);
        }
        Assert.False(store.FreeCoinsButton.GameObject.ActiveSelf);
        // Calls the action directly, past the hidden button, to show that the limit also holds in
        // the method itself.
        store.ShowRewardAd();
        Assert.False(overlay.Frame.ActiveSelf);
    }
}
