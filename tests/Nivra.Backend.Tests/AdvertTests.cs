/*
 * Runs the advert routes against a test backend, from fetching a creative to claiming its reward
 * or reporting it shown. The view id returned with an advert is what the later calls hand back,
 * and the server accepts it only from the player it was served to and for the right placement.
 * Countdowns, intervals and daily allowances are passed by advancing the backend's clock, so no
 * test waits in real time. Tests that are not about pacing start the backend with Unpaced, which
 * lets a new guest get an interstitial at once.
 */
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

public class AdvertTests
{
    [Fact]
    public async Task Creatives_ForBothPlacements_ShowTheGamesOwnGoodsAndOnlyTheRewardedOnePays()
    {
        await using var backend = await TestBackend.StartAsync(Unpaced);
        var (client, _) = await backend.NewGuestAsync();

        var interstitial = await client.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement);
        var rewarded = await client.GetAdvertAsync(AdvertEndpoints.RewardedPlacement);

        Assert.Equal(0, interstitial.RewardAmount);
        Assert.Equal(50, rewarded.RewardAmount);
        Assert.Contains("50 coins", rewarded.Line);
        Assert.Equal(5, interstitial.CountdownSeconds);
        // Both creatives must carry a headline and a picture from one of the two preview folders,
        // whichever goods were picked.
        Assert.All(new[] { interstitial, rewarded }, a =>
        {
            Assert.NotEqual("", a.Headline);
            Assert.Matches("^(CarsPreview|ProdPreview)/", a.PicturePath);
        });
        // A placement name other than the two known ones is refused, not answered with a default
        // advert.
        await Assertions.RefusedWith(BackendErrorCodes.InvalidRequest, () => client.GetAdvertAsync("Banner"));
    }

    [Fact]
    public async Task HouseCampaign_SetByTheOperator_IsServedBesideTheCatalogAdverts()
    {
        await using var backend = await TestBackend.StartAsync(Unpaced);
        var (client, _) = await backend.NewGuestAsync();
        using var admin = backend.NewClient();
        await admin.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?>
        {
            ["advert_house_headline"] = new() { Value = "Winter drift week" },
            ["advert_house_line"] = new() { Value = "Double the fun on icy roads" },
        });

        // Which advert comes back can differ from call to call, so forty headlines are gathered
        // and one of each sort is enough.
        var headlines = new List<string>();
        for (int i = 0; i < 40; i++)
            headlines.Add((await client.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).Headline);

        Assert.Contains("Winter drift week", headlines);
        Assert.Contains(headlines, h => h != "Winter drift week");
    }

    [Fact]
    public async Task RewardClaim_AfterTheCountdown_CreditsOnce_AndRefusesEarlyForeignAndUnpaidViews()
    {
        await using var backend = await TestBackend.StartAsync(Unpaced);
        var (client, login) = await backend.NewGuestAsync();
        var (other, _) = await backend.NewGuestAsync();
        var view = (await client.GetAdvertAsync(AdvertEndpoints.RewardedPlacement)).ViewId;
        var interstitial = (await client.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).ViewId;

        // The clock has not moved since the view was served, so the claim is too early. The
        // refusal does not use the view up: the same id is paid further down.
        await Assertions.RefusedWith(BackendErrorCodes.AdvertNotWatched, () => client.ClaimAdvertRewardAsync(view));
        // Five seconds is the whole countdown. It passes before the next three claims so that none
        // of them can be refused merely for being early.
        backend.Clock.Advance(TimeSpan.FromSeconds(5));
        await Assertions.RefusedWith(BackendErrorCodes.AdvertViewInvalid, () => other.ClaimAdvertRewardAsync(view));
        await Assertions.RefusedWith(BackendErrorCodes.AdvertViewInvalid, () => client.ClaimAdvertRewardAsync(interstitial));
        // Changing the last two characters stands for an id the server did not issue.
        await Assertions.RefusedWith(BackendErrorCodes.AdvertViewInvalid, () => client.ClaimAdvertRewardAsync(view[..^2] + "xx"));

        var first = await client.ClaimAdvertRewardAsync(view);
        // Repeating a paid claim is answered, not refused: it gives the same amount and the same
        // balance of 50 with Repeated set, so a client that retries is not paid twice.
        var again = await client.ClaimAdvertRewardAsync(view);

        Assert.Equal((50, 50, false), (first.Amount, first.Balance, first.Repeated));
        Assert.Equal((50, 50, true), (again.Amount, again.Balance, again.Repeated));
        Assert.Equal(50, (await client.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
    }

    // Tests of what is served, not of when.
    private static BackendOptions Unpaced(BackendOptions o) => o with { InterstitialIntervalSeconds = 0, InterstitialsFreeFirstSession = false };

    [Fact]
    public async Task Interstitials_NoneInTheFirstSession_ThenOnePerInterval_CountedFromTheOneShown()
    {
        // The long ticket lifetime keeps the sign-ins valid while the clock is moved forward.
        await using var backend = await TestBackend.StartAsync(o => o with { InterstitialIntervalSeconds = 240, TicketLifetime = TimeSpan.FromDays(30) });
        // Both sign-ins use this device id, which makes the second one another session of the same
        // player and not a new guest.
        var device = Guid.NewGuid().ToString("N");
        var (first, _) = await backend.NewGuestAsync(device);

        var none = await first.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement);
        // Having no advert to show is a normal answer: an empty view id and the seconds to wait,
        // not an error.
        Assert.Equal((240, ""), (none.RetryAfterSeconds, none.ViewId));
        Assert.Equal(0, (await first.GetAdvertAsync(AdvertEndpoints.RewardedPlacement)).RetryAfterSeconds);
        // An hour is fifteen intervals of 240 seconds, yet the answer stays the same: waiting does
        // not end the first session, only a new sign-in does.
        backend.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(240, (await first.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).RetryAfterSeconds);

        // The next start of the game signs in again: a second session.
        var (second, _) = await backend.NewGuestAsync(device);
        var served = await second.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement);
        Assert.Equal(0, served.RetryAfterSeconds);
        // Served but not shown yet starts no wait.
        Assert.Equal(0, (await second.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).RetryAfterSeconds);

        // The report starts the wait, not the serving. From 240 seconds, 100 later leaves 140, and
        // another 140 leaves 0.
        Assert.Equal(240, (await second.ReportAdvertShownAsync(served.ViewId)).NextInSeconds);
        backend.Clock.Advance(TimeSpan.FromSeconds(100));
        Assert.Equal(140, (await second.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).RetryAfterSeconds);
        backend.Clock.Advance(TimeSpan.FromSeconds(140));
        Assert.Equal(0, (await second.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).RetryAfterSeconds);
    }

    [Fact]
    public async Task ShownReport_OfARewardedForeignOrForgedView_IsRefused()
    {
        await using var backend = await TestBackend.StartAsync(Unpaced);
        var (client, _) = await backend.NewGuestAsync();
        var (other, _) = await backend.NewGuestAsync();
        var interstitial = (await client.GetAdvertAsync(AdvertEndpoints.InterstitialPlacement)).ViewId;
        var rewarded = (await client.GetAdvertAsync(AdvertEndpoints.RewardedPlacement)).ViewId;

        // The three refusals cover another player's view, a view of the wrong placement and an
        // altered id, and all share one code.
        await Assertions.RefusedWith(BackendErrorCodes.AdvertViewInvalid, () => other.ReportAdvertShownAsync(interstitial));
        await Assertions.RefusedWith(BackendErrorCodes.AdvertViewInvalid, () => client.ReportAdvertShownAsync(rewarded));
        await Assertions.RefusedWith(BackendErrorCodes.AdvertViewInvalid, () => client.ReportAdvertShownAsync(interstitial[..^2] + "xx"));
    }

    [Fact]
    public async Task RewardClaims_PastTheDailyAllowance_AreRefused_UntilTheNextDay()
    {
        // Each claim pays 50 coins, so an allowance of 100 covers two claims and the third goes
        // over it.
        await using var backend = await TestBackend.StartAsync(o => o with { RewardedAdAllowancePerDay = 100, TicketLifetime = TimeSpan.FromDays(30) });
        var (client, _) = await backend.NewGuestAsync();

        // Fetches a rewarded view and lets its countdown pass, so a refusal of the claim can only
        // come from the allowance.
        async Task<string> Watched()
        {
            var id = (await client.GetAdvertAsync(AdvertEndpoints.RewardedPlacement)).ViewId;
            backend.Clock.Advance(TimeSpan.FromSeconds(5));
            return id;
        }

        await client.ClaimAdvertRewardAsync(await Watched());
        await client.ClaimAdvertRewardAsync(await Watched());
        // Fetched outside the refused call, which shows that the advert is still served after the
        // allowance is spent and only the claim fails.
        var third = await Watched();
        var refused = await Assertions.RefusedWith(BackendErrorCodes.AdvertAllowanceReached, () => client.ClaimAdvertRewardAsync(third));
        Assert.Contains("tomorrow", refused.Message);

        // Moving a full day ahead reaches the next date whatever hour the clock started at. The
        // balance is then 100 from the first day plus 50.
        backend.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(150, (await client.ClaimAdvertRewardAsync(await Watched())).Balance);
    }
}
