namespace Nivra.Backend.Client.Contracts;

/// <summary>One item a catalog offers, with its prices by currency code.</summary>
public sealed record CatalogItem
{
    public string ItemId { get; init; } = "";
    public string CatalogVersion { get; init; } = "";
    public string? DisplayName { get; init; }
    public string? Description { get; init; }
    public string? ItemClass { get; init; }
    public Dictionary<string, uint> VirtualCurrencyPrices { get; init; } = new();

    /// <summary>Free text the game reads; null when the item carries none.</summary>
    public string? CustomData { get; init; }
    public List<string> Tags { get; init; } = new();
}
