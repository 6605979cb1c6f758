using System.Text.Json.Serialization;

namespace Nivra.Backend.Client.Contracts;

/// <summary>Buys one item. The price must equal the catalog's price; no catalog version means "Clothes".</summary>
public sealed record PurchaseRequest
{
    public string? CatalogVersion { get; init; }
    public string? ItemId { get; init; }
    public string? Currency { get; init; }
    /// <summary>The catalog's price, 1 or more; a body without it is refused.</summary>
    [JsonRequired]
    public int Price { get; init; }
}
