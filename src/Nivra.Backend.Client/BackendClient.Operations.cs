using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

public sealed partial class BackendClient
{
    private static BackendJsonContext Json => BackendJsonContext.Default;

    /// <summary>Logs in with this device's id, creating the account when none exists.</summary>
    public async Task<LoginResponse> LoginWithDeviceAsync(string deviceId, InfoRequest? info = null, CancellationToken ct = default) =>
        Remember(await PostAsync(BackendRoutes.LoginDevice, new DeviceLoginRequest { DeviceId = deviceId, InfoRequest = info ?? InfoRequest.All },
            Json.DeviceLoginRequest, Json.LoginResponse, ct).ConfigureAwait(false));

    /// <summary>Logs in with a one-time Google server auth code, creating the account when none exists.</summary>
    public async Task<LoginResponse> LoginWithGoogleAsync(string serverAuthCode, InfoRequest? info = null, CancellationToken ct = default) =>
        Remember(await PostAsync(BackendRoutes.LoginGoogle, new GoogleLoginRequest { ServerAuthCode = serverAuthCode, InfoRequest = info ?? InfoRequest.All },
            Json.GoogleLoginRequest, Json.LoginResponse, ct).ConfigureAwait(false));

    /// <summary>Logs in with an Apple identity token, creating the account when none exists.</summary>
    public async Task<LoginResponse> LoginWithAppleAsync(string identityToken, InfoRequest? info = null, CancellationToken ct = default) =>
        Remember(await PostAsync(BackendRoutes.LoginApple, new AppleLoginRequest { IdentityToken = identityToken, InfoRequest = info ?? InfoRequest.All },
            Json.AppleLoginRequest, Json.LoginResponse, ct).ConfigureAwait(false));

    /// <summary>The OpenID providers this backend signs players in with.</summary>
    public async Task<IReadOnlyList<OpenIdProviderInfo>> GetSignInProvidersAsync(CancellationToken ct = default) =>
        (await SendAsync(HttpMethod.Get, BackendRoutes.SignInProviders, null, Json.DevAccountRequest, Json.OpenIdProvidersResponse, ct).ConfigureAwait(false)).Providers;

    /// <summary>Logs in with an OpenID provider's authorization code, creating the account when none exists.</summary>
    public async Task<LoginResponse> LoginWithOpenIdAsync(OpenIdLoginRequest request, CancellationToken ct = default) =>
        Remember(await PostAsync(BackendRoutes.LoginOpenId, request with { InfoRequest = request.InfoRequest ?? InfoRequest.All },
            Json.OpenIdLoginRequest, Json.LoginResponse, ct).ConfigureAwait(false));

    /// <summary>Links the OpenID provider's account of the code to the logged-in player; code 1011 when it belongs to another player.</summary>
    public Task<LinkResponse> LinkOpenIdAsync(OpenIdLoginRequest request, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.LinkOpenId, request, Json.OpenIdLoginRequest, Json.LinkResponse, ct);

    /// <summary>Links a Google account to the logged-in player; code 1011 when it belongs to another player.</summary>
    public Task<LinkResponse> LinkGoogleAsync(string serverAuthCode, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.LinkGoogle, new GoogleLoginRequest { ServerAuthCode = serverAuthCode }, Json.GoogleLoginRequest, Json.LinkResponse, ct);

    /// <summary>Links an Apple account to the logged-in player; code 1011 when it belongs to another player.</summary>
    public Task<LinkResponse> LinkAppleAsync(string identityToken, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.LinkApple, new AppleLoginRequest { IdentityToken = identityToken }, Json.AppleLoginRequest, Json.LinkResponse, ct);

    /// <summary>Sets the display name; code 1058 when another player has it (letter case ignored).</summary>
    public Task<DisplayNameResponse> UpdateDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.DisplayName, new DisplayNameRequest { DisplayName = displayName }, Json.DisplayNameRequest, Json.DisplayNameResponse, ct);

    /// <summary>The combined info of the logged-in player, with exactly the parts asked for.</summary>
    public Task<PlayerInfo> GetPlayerInfoAsync(string playerId, InfoRequest? info = null, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.PlayerInfo, new PlayerInfoRequest { PlayerId = playerId, InfoRequest = info ?? InfoRequest.All },
            Json.PlayerInfoRequest, Json.PlayerInfo, ct);

    /// <summary>Credits coins earned in play. Reuse the same key when retrying the same coins.</summary>
    public Task<AddCurrencyResponse> AddVirtualCurrencyAsync(string currency, int amount, string idempotencyKey, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.AddCurrency, new AddCurrencyRequest { Currency = currency, Amount = amount, IdempotencyKey = idempotencyKey },
            Json.AddCurrencyRequest, Json.AddCurrencyResponse, ct);

    public async Task<IReadOnlyList<CatalogItem>> GetCatalogItemsAsync(string catalogVersion, CancellationToken ct = default) =>
        (await PostAsync(BackendRoutes.Catalog, new CatalogRequest { CatalogVersion = catalogVersion }, Json.CatalogRequest, Json.CatalogResponse, ct)
            .ConfigureAwait(false)).Items;

    /// <summary>Buys one item at its catalog price; code 1059 when the balance is short.</summary>
    public Task<PurchaseResponse> PurchaseItemAsync(string itemId, string currency, int price, string? catalogVersion = null, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.Purchase, new PurchaseRequest { ItemId = itemId, Currency = currency, Price = price, CatalogVersion = catalogVersion },
            Json.PurchaseRequest, Json.PurchaseResponse, ct);

    /// <summary>Merges the given keys into the player's user data; a null value removes its key.</summary>
    public Task<UpdateUserDataResponse> UpdateUserDataAsync(IReadOnlyDictionary<string, string?> data, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.UserData, new UpdateUserDataRequest { Data = new Dictionary<string, string?>(data) },
            Json.UpdateUserDataRequest, Json.UpdateUserDataResponse, ct);

    /// <summary>Every remote configuration value with its type; needs no login.</summary>
    public async Task<IReadOnlyDictionary<string, RemoteConfigValue>> GetRemoteConfigAsync(CancellationToken ct = default) =>
        (await SendAsync(HttpMethod.Get, BackendRoutes.RemoteConfig, null, Json.DevAccountRequest, Json.RemoteConfigResponse, ct).ConfigureAwait(false)).Values;

    /// <summary>Operator change of remote configuration, behind the admin key.</summary>
    public async Task<IReadOnlyDictionary<string, RemoteConfigValue>> UpdateRemoteConfigAsync(
        string adminKey, IReadOnlyDictionary<string, RemoteConfigValue?> values, CancellationToken ct = default) =>
        (await SendAsync(HttpMethod.Put, BackendRoutes.AdminRemoteConfig, new RemoteConfigUpdateRequest { Values = new(values) },
            Json.RemoteConfigUpdateRequest, Json.RemoteConfigResponse, ct, adminKey).ConfigureAwait(false)).Values;

    /// <summary>Development sign-in: a one-time Google-style server auth code for the typed account name.</summary>
    public Task<DevGoogleCodeResponse> IssueDevGoogleCodeAsync(string accountName, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.DevGoogleCode, new DevAccountRequest { AccountName = accountName }, Json.DevAccountRequest, Json.DevGoogleCodeResponse, ct);

    /// <summary>Development sign-in: a signed Apple-style identity token for the typed account name.</summary>
    public Task<DevAppleTokenResponse> IssueDevAppleTokenAsync(string accountName, CancellationToken ct = default) =>
        PostAsync(BackendRoutes.DevAppleToken, new DevAccountRequest { AccountName = accountName }, Json.DevAccountRequest, Json.DevAppleTokenResponse, ct);
}
