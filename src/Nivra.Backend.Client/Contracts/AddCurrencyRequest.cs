using System.Text.Json.Serialization;

namespace Nivra.Backend.Client.Contracts;

/// <summary>
/// Credits coins earned in play. The idempotency key names this one credit: repeating the request
/// with the same key answers the first result and credits nothing more.
/// </summary>
public sealed record AddCurrencyRequest
{
    public string? Currency { get; init; }
    /// <summary>Coins to add, 1 or more; a body without it is refused.</summary>
    [JsonRequired]
    public int Amount { get; init; }
    public string? IdempotencyKey { get; init; }
}
