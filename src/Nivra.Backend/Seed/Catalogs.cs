/*
 * Indexes the seed's catalogs once, in the constructor, for two kinds of lookup: a whole catalog
 * by version, and one item by version and id. Both indexes share the same item records.
 */
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Seed;

/// <summary>The catalogs in memory, read-only after start; lookups by version and item id.</summary>
public sealed class Catalogs
{
    private readonly Dictionary<string, SeedCatalog> _byVersion;
    private readonly Dictionary<(string Version, string ItemId), CatalogItem> _items = new();

    public Catalogs(SeedData seed)
    {
        _byVersion = new Dictionary<string, SeedCatalog>(StringComparer.Ordinal);
        foreach (var catalog in seed.Catalogs)
        {
            // Each item is stamped with the version of the catalog holding it, whatever version
            // the item itself named.
            var items = catalog.Items.Select(i => i with { CatalogVersion = catalog.CatalogVersion }).ToList();
            _byVersion[catalog.CatalogVersion] = catalog with { Items = items };
            foreach (var item in items)
            {
                // Assigning through the indexer lets the last of two equal ids win here, while the
                // catalog's list keeps both.
                _items[(catalog.CatalogVersion, item.ItemId)] = item;
            }
        }
        DefaultVersion = seed.DefaultCatalogVersion;
        Currencies = seed.Currencies.ToHashSet(StringComparer.Ordinal);
    }

    public string DefaultVersion { get; }
    public IReadOnlySet<string> Currencies { get; }

    public IReadOnlyList<CatalogItem>? Items(string version) => _byVersion.TryGetValue(version, out var c) ? c.Items : null;

    /// <summary>
    /// An unknown version answers false, just like a catalog whose items are kept.
    /// </summary>
    public bool IsConsumed(string version) => _byVersion.TryGetValue(version, out var c) && c.ConsumedOnPurchase;

    public CatalogItem? Find(string version, string itemId) => _items.GetValueOrDefault((version, itemId));
}
