using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Platform;

/// <summary>
/// The game backend: logins and links, the display name, the combined player info, the coin
/// balance, catalogs, purchases and user data. Operations run off the main thread;
/// <see cref="Deliver{T}"/> hands their end back to the main thread as the game's callback (a
/// success flag, then the result or the backend's error). Partial, so a feature may add its own
/// operations in a file of its own.
/// </summary>
public partial interface IBackendService
{
    bool IsLoggedIn { get; }

    /// <summary>The backend id of the signed-in player, or null.</summary>
    string? PlayerId { get; }

    void LogOut();

    /// <summary>Runs <paramref name="callback"/> on the main thread once <paramref name="operation"/> ends; never throws to the caller.</summary>
    void Deliver<T>(Task<T> operation, Action<bool, T?, BackendException?> callback);

    Task<LoginResponse> LoginWithDeviceAsync(string deviceId, InfoRequest? info = null, CancellationToken ct = default);

    Task<LoginResponse> LoginWithGoogleAsync(string serverAuthCode, InfoRequest? info = null, CancellationToken ct = default);

    Task<LoginResponse> LoginWithAppleAsync(string identityToken, InfoRequest? info = null, CancellationToken ct = default);

    Task<LinkResponse> LinkGoogleAsync(string serverAuthCode, CancellationToken ct = default);

    Task<LinkResponse> LinkAppleAsync(string identityToken, CancellationToken ct = default);

    Task<DisplayNameResponse> UpdateDisplayNameAsync(string displayName, CancellationToken ct = default);

    Task<PlayerInfo> GetPlayerInfoAsync(string playerId, InfoRequest? info = null, CancellationToken ct = default);

    /// <summary>Credits coins once per <paramref name="idempotencyKey"/>: a repeated call is not credited twice.</summary>
    Task<AddCurrencyResponse> AddVirtualCurrencyAsync(string currency, int amount, string idempotencyKey, CancellationToken ct = default);

    Task<IReadOnlyList<CatalogItem>> GetCatalogItemsAsync(string catalogVersion, CancellationToken ct = default);

    Task<PurchaseResponse> PurchaseItemAsync(string itemId, string currency, int price, string? catalogVersion = null, CancellationToken ct = default);

    Task<UpdateUserDataResponse> UpdateUserDataAsync(IReadOnlyDictionary<string, string?> data, CancellationToken ct = default);

    /// <summary>The development sign-in provider's code for an account name (no real provider runs here).</summary>
    Task<DevGoogleCodeResponse> IssueDevGoogleCodeAsync(string accountName, CancellationToken ct = default);

    Task<DevAppleTokenResponse> IssueDevAppleTokenAsync(string accountName, CancellationToken ct = default);
}
