/*
 * Puts the typed HTTP client behind the game's backend service interface. Currency, catalog,
 * purchase and player data calls pass straight through, and the caller gets the client's own task
 * back. The Google and Apple methods add a decision: they try to decode the credential as an
 * OpenID one, and the result picks the client route. The login flag and player id are read from
 * the client on each access, so no copy here can go stale.
 */
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Services.SignIn;

namespace Nivra.Platform.Adapters;

/// <summary>The backend seam over the typed HTTP client, whose <see cref="BackendClient.Deliver{T}"/> is the main-thread hop.</summary>
public sealed partial class BackendAdapter(BackendClient client) : IBackendService, IDisposable
{
    /// <summary>For the other adapters built on the same client (remote configuration, adverts).</summary>
    public BackendClient Client => client;

    /// <summary>
    /// Login and link both put these names into the OpenID request, so the two name a provider the
    /// same way.
    /// </summary>
    private const string GoogleProvider = "google";
    private const string AppleProvider = "apple";

    public bool IsLoggedIn => client.IsLoggedIn;

    public string? PlayerId => client.PlayerId;

    public void LogOut() => client.LogOut();

    /// <summary>
    /// Takes a task that one of the request methods has already returned; the request belongs to
    /// that method, and only its outcome is handled here.
    /// </summary>
    public void Deliver<T>(Task<T> operation, Action<bool, T?, BackendException?> callback) => client.Deliver(operation, callback);

    public Task<LoginResponse> LoginWithDeviceAsync(string deviceId, InfoRequest? info = null, CancellationToken ct = default) =>
        client.LoginWithDeviceAsync(deviceId, info, ct);

    // A browser sign-in's credential goes to the OpenID login; the older credential kinds to their own routes.
    public Task<LoginResponse> LoginWithGoogleAsync(string serverAuthCode, InfoRequest? info = null, CancellationToken ct = default) =>
        OpenIdCredential.TryDecode(serverAuthCode, out var openId)
            ? client.LoginWithOpenIdAsync(openId.ToLoginRequest(GoogleProvider, info), ct)
            : client.LoginWithGoogleAsync(serverAuthCode, info, ct);

    /// <summary>
    /// The credential text itself decides the route: one that decodes goes to the OpenID login as
    /// "apple", and a plain identity token fails TryDecode and goes on unchanged.
    /// </summary>
    public Task<LoginResponse> LoginWithAppleAsync(string identityToken, InfoRequest? info = null, CancellationToken ct = default) =>
        OpenIdCredential.TryDecode(identityToken, out var openId)
            ? client.LoginWithOpenIdAsync(openId.ToLoginRequest(AppleProvider, info), ct)
            : client.LoginWithAppleAsync(identityToken, info, ct);

    /// <summary>
    /// Uses the same decode test as the login, so a browser credential is not sent to the auth code
    /// route when a guest links.
    /// </summary>
    public Task<LinkResponse> LinkGoogleAsync(string serverAuthCode, CancellationToken ct = default) =>
        OpenIdCredential.TryDecode(serverAuthCode, out var openId)
            ? client.LinkOpenIdAsync(openId.ToLoginRequest(GoogleProvider), ct)
            : client.LinkGoogleAsync(serverAuthCode, ct);

    public Task<LinkResponse> LinkAppleAsync(string identityToken, CancellationToken ct = default) =>
        OpenIdCredential.TryDecode(identityToken, out var openId)
            ? client.LinkOpenIdAsync(openId.ToLoginRequest(AppleProvider), ct)
            : client.LinkAppleAsync(identityToken, ct);

    public Task<DisplayNameResponse> UpdateDisplayNameAsync(string displayName, CancellationToken ct = default) =>
        client.UpdateDisplayNameAsync(displayName, ct);

    public Task<PlayerInfo> GetPlayerInfoAsync(string playerId, InfoRequest? info = null, CancellationToken ct = default) =>
        client.GetPlayerInfoAsync(playerId, info, ct);

    /// <summary>
    /// The caller owns the idempotency key; a retry of the same grant must reuse it, since a new
    /// key makes it a new request.
    /// </summary>
    public Task<AddCurrencyResponse> AddVirtualCurrencyAsync(string currency, int amount, string idempotencyKey, CancellationToken ct = default) =>
        client.AddVirtualCurrencyAsync(currency, amount, idempotencyKey, ct);

    public Task<IReadOnlyList<CatalogItem>> GetCatalogItemsAsync(string catalogVersion, CancellationToken ct = default) =>
        client.GetCatalogItemsAsync(catalogVersion, ct);

    public Task<PurchaseResponse> PurchaseItemAsync(string itemId, string currency, int price, string? catalogVersion = null, CancellationToken ct = default) =>
        client.PurchaseItemAsync(itemId, currency, price, catalogVersion, ct);

    public Task<UpdateUserDataResponse> UpdateUserDataAsync(IReadOnlyDictionary<string, string?> data, CancellationToken ct = default) =>
        client.UpdateUserDataAsync(data, ct);

    public Task<DevGoogleCodeResponse> IssueDevGoogleCodeAsync(string accountName, CancellationToken ct = default) =>
        client.IssueDevGoogleCodeAsync(accountName, ct);

    public Task<DevAppleTokenResponse> IssueDevAppleTokenAsync(string accountName, CancellationToken ct = default) =>
        client.IssueDevAppleTokenAsync(accountName, ct);

    /// <summary>
    /// Ends the client that is also handed out through Client, so adapters sharing it must be
    /// finished with it first.
    /// </summary>
    public void Dispose() => client.Dispose();
}
