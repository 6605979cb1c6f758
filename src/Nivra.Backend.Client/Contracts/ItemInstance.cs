namespace Nivra.Backend.Client.Contracts;

/// <summary>One owned item: a catalog item granted to a player by a purchase.</summary>
public sealed record ItemInstance
{
    public string ItemId { get; init; } = "";
    public string ItemInstanceId { get; init; } = "";
    public string? ItemClass { get; init; }
    public string CatalogVersion { get; init; } = "";
    public string? DisplayName { get; init; }
    public string? CustomData { get; init; }
    public DateTimeOffset PurchaseDate { get; init; }
    public uint UnitPrice { get; init; }
    public string? UnitCurrency { get; init; }
}
