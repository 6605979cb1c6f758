namespace Nivra.Backend.Client.Contracts;

/// <summary>Account facts: when it was made and which sign-in accounts are linked (null when none).</summary>
public sealed record AccountInfo
{
    public string PlayerId { get; init; } = "";
    public DateTimeOffset Created { get; init; }
    public string? DisplayName { get; init; }
    public string? GoogleId { get; init; }
    public string? AppleId { get; init; }
}
