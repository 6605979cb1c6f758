/*
 * Maps three signed-in POST routes that serve an advert, note an interstitial as shown and pay for
 * a rewarded view. Serving issues a signed view id carrying player, placement, time and reward,
 * and the other two routes read their facts from that id instead of trusting the request. No view
 * is stored when it is served; the store is written only when an interstitial is reported shown or
 * a reward is credited.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Adverts;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.SignIn;

namespace Nivra.Backend.Api;

/// <summary>
/// Advert creatives for the two placements, paced for interstitials (none in a player's first
/// session, then one per interval, counted from the one he was last shown), and the reward of a
/// rewarded view watched to its end, credited by us (never minted by the client) under the daily
/// advert allowance.
/// </summary>
public static class AdvertEndpoints
{
    /// <summary>
    /// Both placement names are wire values and are also signed into view ids, so renaming one
    /// breaks clients that send the old name and voids ids already issued.
    /// </summary>
    public const string InterstitialPlacement = "Interstitial Ad";
    public const string RewardedPlacement = "Rewarded Ad";
    /// <summary>
    /// Used twice: catalog adverts are limited to items priced in this currency, and rewards are
    /// credited in it.
    /// </summary>
    public const string Currency = "GO";

    // A claim may come this much before the countdown's end (clock steps, frame rounding).
    private const long ClaimSlackMs = 500;
    /// <summary>
    /// Upper age of a rewarded view at claim, counted from its issue; a claim at exactly one hour
    /// still passes.
    /// </summary>
    private const long ViewLifetimeMs = 60 * 60 * 1000;

    public static void Map(WebApplication app, BackendServices s)
    {
        // The key every process sharing the database holds, so a view issued by one is claimed at another.
        var views = new AdvertViews(SigningKey.Load(s.Options.SigningKey, s.Options.DataDirectory, s.Store as Storage.ISharedSettings));
        var creatives = new AdvertCreatives(s.Catalogs, s.RemoteConfig, Currency);
        var pacing = new InterstitialPacing(TimeSpan.FromSeconds(s.Options.InterstitialIntervalSeconds), s.Options.InterstitialsFreeFirstSession);
        var signedIn = SignedInRoutes.Group(app, s.Sessions);

        signedIn.MapPost(BackendRoutes.Advert, async (HttpContext context) =>
        {
            var (playerId, ticketHash) = context.Player();
            var request = await Json.ReadAsync<AdvertRequest>(context);
            var placement = Check.Text(request.Placement, "Placement", 64);
            if (placement is not (InterstitialPlacement or RewardedPlacement))
                throw ApiError.BadRequest($"no placement {placement}");
            // Interstitials are paced by us; a rewarded advert is the player's own choice and always served.
            if (placement == InterstitialPlacement && await s.Store.FindInterstitialStateAsync(ticketHash) is { } state
                && pacing.WaitSeconds(state, s.NowMs) is var wait and > 0)
            {
                return Json.Ok(new AdvertResponse { Placement = placement, RetryAfterSeconds = wait }, Json.Types.AdvertResponse);
            }
            // The amount is read from the configuration now and signed into the id, so a later
            // configuration change does not alter what this view pays.
            var reward = placement == RewardedPlacement ? creatives.RewardAmount() : 0;
            // GetInt32 treats its argument as an exclusive upper bound, which is what Make needs
            // to index its candidate list.
            var (headline, line, picture) = creatives.Make(RandomNumberGenerator.GetInt32);
            // A paying view replaces only the line; the headline and picture stay those of the
            // chosen creative.
            if (reward > 0)
                line = $"Watch to the end and get {reward} coins";
            var response = new AdvertResponse
            {
                ViewId = views.Issue(playerId, placement, s.NowMs, reward),
                Placement = placement,
                Headline = headline,
                Line = line,
                PicturePath = picture,
                CountdownSeconds = s.Options.AdvertCountdownSeconds,
                RewardAmount = reward,
            };
            return Json.Ok(response, Json.Types.AdvertResponse);
        });

        signedIn.MapPost(BackendRoutes.AdvertShown, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<AdvertShownRequest>(context);
            var view = views.Read(Check.Text(request.ViewId, "ViewId", 1024));
            if (view is null || view.PlayerId != playerId || view.Placement != InterstitialPlacement)
            {
                s.Log.LogWarning("Advert shown report refused for player {PlayerId}: not an interstitial view of this player", playerId);
                throw new ApiError(400, BackendErrorCodes.AdvertViewInvalid, "AdvertViewInvalid", "This advert is not known.", "unknown, foreign or rewarded view reported shown");
            }
            // The interval restarts at the server's time of this report, not at the time the view
            // was issued, so serving an advert does not by itself delay the next one.
            await s.Store.RecordInterstitialShownAsync(playerId, s.NowMs);
            var next = new AdvertShownResponse { NextInSeconds = (int)pacing.Interval.TotalSeconds };
            return Json.Ok(next, Json.Types.AdvertShownResponse);
        });

        signedIn.MapPost(BackendRoutes.AdvertReward, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<AdvertRewardRequest>(context);
            var viewId = Check.Text(request.ViewId, "ViewId", 1024);
            // Read once, so that the expiry check, the countdown check and the credit all use the
            // same instant.
            var now = s.NowMs;
            var view = views.Read(viewId);
            // The null test must come first, as the later tests read the view. A rewarded view
            // issued while the configured reward was 0 is refused here too.
            if (view is null || view.PlayerId != playerId || view.Placement != RewardedPlacement || view.Reward <= 0 || now - view.IssuedMs > ViewLifetimeMs)
            {
                s.Log.LogWarning("Advert reward refused for player {PlayerId}: the view is not a live rewarded view of this player", playerId);
                throw new ApiError(400, BackendErrorCodes.AdvertViewInvalid, "AdvertViewInvalid", "This advert cannot pay coins.", "unknown, foreign, expired or unpaid view");
            }
            // With a 15 s countdown the limit is 15 * 1000 - 500 = 14500 ms: a claim at 14499 ms
            // is refused and one at 14500 ms goes on. The refusal stores nothing, so the same id
            // can be claimed again later.
            if (now - view.IssuedMs < s.Options.AdvertCountdownSeconds * 1000L - ClaimSlackMs)
            {
                throw new ApiError(409, BackendErrorCodes.AdvertNotWatched, "AdvertNotWatched", "Watch the advert to its end to get the coins.",
                    $"claimed {now - view.IssuedMs} ms after it was served, before its {s.Options.AdvertCountdownSeconds} s countdown");
            }
            // The nonce is fixed inside the signed id, so repeated claims of one view carry the
            // same key and are credited once. A key made per request would pay each repeat.
            var result = await s.Store.CreditAdvertRewardAsync(playerId, Currency, view.Reward, "advert:" + view.Nonce, s.Credits, now);
            s.Log.LogInformation("Advert reward of {Amount} credited to player {PlayerId}", result.Amount, playerId);
            return Json.Ok(result, Json.Types.AddCurrencyResponse);
        });
    }
}
