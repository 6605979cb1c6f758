namespace Nivra.Backend.Client.Contracts;

public sealed record AddCurrencyResponse
{
    public string Currency { get; init; } = "";
    public int Amount { get; init; }
    public int Balance { get; init; }

    /// <summary>True when this answer repeats an earlier credit with the same idempotency key.</summary>
    public bool Repeated { get; init; }
}
