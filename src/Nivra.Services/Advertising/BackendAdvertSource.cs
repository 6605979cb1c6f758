/*
 * Turns each advert request into one backend call and maps the answer to the advertising records,
 * keeping no state between calls and letting the client's exceptions reach the caller.
 */
using Nivra.Backend.Client;

namespace Nivra.Services.Advertising;

/// <summary>Adverts served and paced by our backend: creatives for the game's own cars and clothes and its house campaign.</summary>
public sealed class BackendAdvertSource : IAdvertSource
{
    private readonly BackendClient _backend;

    public BackendAdvertSource(BackendClient backend) => _backend = backend;

    public async Task<AdCreative> FetchAsync(string placement, CancellationToken ct = default)
    {
        var a = await _backend.GetAdvertAsync(placement, ct).ConfigureAwait(false);
        // A wait of 30 becomes an exception that Advert.LoadAsync reports as not ready for 30
        // seconds; 0 goes on to build the creative.
        if (a.RetryAfterSeconds > 0)
            throw new AdvertNotReadyException(a.RetryAfterSeconds);
        return new AdCreative(a.ViewId, a.Placement, a.Headline, a.Line, a.PicturePath, a.CountdownSeconds, a.RewardAmount);
    }

    public Task ReportShownAsync(string viewId, CancellationToken ct = default) => _backend.ReportAdvertShownAsync(viewId, ct);

    public async Task<AdReward> ClaimRewardAsync(string viewId, CancellationToken ct = default)
    {
        var credit = await _backend.ClaimAdvertRewardAsync(viewId, ct).ConfigureAwait(false);
        // Amount and balance come from the backend's answer, not from the creative's RewardAmount.
        return new AdReward(credit.Amount, credit.Balance);
    }
}
