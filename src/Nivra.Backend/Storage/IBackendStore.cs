using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;

namespace Nivra.Backend.Storage;

/// <summary>
/// Everything the routes keep. SQLite implements it today; a PostgreSQL store would implement the same
/// operations with the same transactions. Refusals are thrown as <see cref="Refusal"/> with nothing changed.
/// Times are Unix milliseconds (UTC).
/// </summary>
public interface IBackendStore : IDisposable
{
    /// <summary>The player signed in with (provider, subject); made with the starting balances when absent.</summary>
    Task<(string PlayerId, bool Created)> FindOrCreatePlayerAsync(string provider, string subject, long nowMs);

    /// <summary>Links (provider, subject) to the player; 1011 when it or the player's slot for that provider is taken.</summary>
    Task LinkAsync(string playerId, string provider, string subject, long nowMs);

    Task SaveSessionAsync(byte[] ticketHash, string playerId, long nowMs, long expiresMs);

    /// <summary>The session of a hashed ticket, or null; expiry is the caller's check.</summary>
    Task<(string PlayerId, long ExpiresMs)?> FindSessionAsync(byte[] ticketHash);

    Task SaveSignInGrantAsync(byte[] grantHash, string provider, string subject, long expiresMs);

    /// <summary>Marks the grant used and answers its subject; null when unknown, expired or used before.</summary>
    Task<string?> ConsumeSignInGrantAsync(byte[] grantHash, string provider, long nowMs);

    /// <summary>Sets the display name; 1058 when another player has it in any letter case.</summary>
    Task SetDisplayNameAsync(string playerId, string displayName);

    Task<PlayerInfo> GetPlayerInfoAsync(string playerId, InfoRequest parts, IReadOnlyDictionary<string, string> titleData);

    Task<AddCurrencyResponse> CreditAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs);

    /// <summary>Credits a rewarded advert view once per key, from the daily advert allowance only.</summary>
    Task<AddCurrencyResponse> CreditAdvertRewardAsync(string playerId, string currency, int amount, string idempotencyKey, CreditPolicy policy, long nowMs);

    /// <summary>The interstitial pacing of the session with this hashed ticket; null for an unknown ticket.</summary>
    Task<InterstitialState?> FindInterstitialStateAsync(byte[] ticketHash);

    /// <summary>Notes that the player was shown an interstitial at <paramref name="nowMs"/> (a later time only).</summary>
    Task RecordInterstitialShownAsync(string playerId, long nowMs);

    /// <summary>Charges the price and grants the item (unless consumed) in one transaction; 1059 when short.</summary>
    Task<PurchaseResponse> PurchaseAsync(string playerId, CatalogItem item, string currency, int price, bool consumed, long nowMs);

    Task<UpdateUserDataResponse> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string?> data, UserDataLimits limits, long nowMs);

    /// <summary>Drops expired sessions and sign-in grants.</summary>
    Task<int> PurgeExpiredAsync(long nowMs);

    /// <summary>Revokes one session ticket; false when it was unknown.</summary>
    Task<bool> DeleteSessionAsync(byte[] ticketHash);

    /// <summary>Revokes every session ticket of the player; answers how many there were.</summary>
    Task<int> DeleteSessionsAsync(string playerId);

    /// <summary>Whether the disk took the last writes.</summary>
    StorageHealth Health { get; }

    /// <summary>Why writes fail now, or null while they succeed: what the readiness check answers. It may try a write that changes nothing.</summary>
    Task<string?> CheckWritesAsync();

    long SizeBytes { get; }
}
