/*
 * Names the catalog version whose items GetCatalogItemsAsync asks for.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record CatalogRequest
{
    public string? CatalogVersion { get; init; }
}
