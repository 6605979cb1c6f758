/*
 * Holds the HTTP paths and header names that the client and the server share as compile-time
 * constants. The compiler copies a constant's value into each assembly that uses it, so after an
 * edit here both sides must be rebuilt and deployed together, or they will disagree on the
 * address.
 */
namespace Nivra.Backend.Client;

/// <summary>The path of every route; the server maps exactly these.</summary>
public static class BackendRoutes
{
    public const string LoginDevice = "/v1/login/device";
    public const string LoginGoogle = "/v1/login/google";
    public const string SignInProviders = "/v1/signin/providers";
    public const string LoginOpenId = "/v1/login/openid";
    public const string LinkOpenId = "/v1/link/openid";
    public const string LoginApple = "/v1/login/apple";
    public const string LinkGoogle = "/v1/link/google";
    public const string LinkApple = "/v1/link/apple";
    public const string DisplayName = "/v1/player/display-name";
    public const string PlayerInfo = "/v1/player/info";
    public const string UserData = "/v1/player/data";
    public const string AddCurrency = "/v1/currency/add";
    public const string Catalog = "/v1/catalog/items";
    public const string Purchase = "/v1/purchase";
    public const string RemoteConfig = "/v1/config";
    public const string DevGoogleCode = "/v1/dev-signin/google";
    public const string DevAppleToken = "/v1/dev-signin/apple";
    public const string AdminRemoteConfig = "/v1/admin/config";
    public const string Health = "/v1/health";
    public const string HealthLive = "/v1/health/live";
    public const string Logout = "/v1/session/logout";
    public const string RevokeSessions = "/v1/session/revoke-all";
    /// <summary>
    /// The three advert routes form one exchange: this one returns a signed view id, then a
    /// rewarded view sends that id to AdvertReward and an interstitial sends it to AdvertShown. An
    /// id sent to the other placement's route is refused.
    /// </summary>
    public const string Advert = "/v1/adverts/creative";
    public const string AdvertReward = "/v1/adverts/reward";
    public const string AdvertShown = "/v1/adverts/shown";

    public const string AdminKeyHeader = "X-Admin-Key";

    /// <summary>The health check's header naming the data the backend serves (see the backend's DataIdentity option).</summary>
    public const string DataIdentityHeader = "X-Nivra-Data";
}
