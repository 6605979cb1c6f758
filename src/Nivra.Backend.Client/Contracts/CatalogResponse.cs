/*
 * Carries the catalog answer, from which GetCatalogItemsAsync returns just Items.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record CatalogResponse
{
    public string CatalogVersion { get; init; } = "";
    public List<CatalogItem> Items { get; init; } = new();
}
