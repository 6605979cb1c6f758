using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

public sealed partial class BackendClient
{
    /// <summary>A fresh advert creative for <paramref name="placement"/>.</summary>
    public Task<AdvertResponse> GetAdvertAsync(string placement, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.Advert, new AdvertRequest { Placement = placement }, Json.AdvertRequest, Json.AdvertResponse, ct);

    /// <summary>
    /// Claims the reward of a completed rewarded view; the backend credits it once, under its daily
    /// advert allowance (code 2032 past it), and answers the amount and the new balance.
    /// </summary>
    public Task<AddCurrencyResponse> ClaimAdvertRewardAsync(string viewId, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.AdvertReward, new AdvertRewardRequest { ViewId = viewId }, Json.AdvertRewardRequest, Json.AddCurrencyResponse, ct);

    /// <summary>Reports an interstitial put on the screen, which starts the wait before the next one is served.</summary>
    public Task<AdvertShownResponse> ReportAdvertShownAsync(string viewId, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.AdvertShown, new AdvertShownRequest { ViewId = viewId }, Json.AdvertShownRequest, Json.AdvertShownResponse, ct);
}
