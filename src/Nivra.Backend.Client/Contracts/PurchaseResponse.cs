namespace Nivra.Backend.Client.Contracts;

public sealed record PurchaseResponse
{
    /// <summary>The granted items; empty for items that are consumed at purchase.</summary>
    public List<ItemInstance> Items { get; init; } = new();
    public string Currency { get; init; } = "";
    public int Balance { get; init; }
}
