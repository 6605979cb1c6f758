using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Seed;

public sealed record SeedCatalog
{
    public string CatalogVersion { get; init; } = "";

    /// <summary>Items of such a catalog are used up at purchase and never enter the inventory.</summary>
    public bool ConsumedOnPurchase { get; init; }
    public List<CatalogItem> Items { get; init; } = new();
}
