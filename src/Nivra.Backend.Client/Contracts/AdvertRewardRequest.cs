namespace Nivra.Backend.Client.Contracts;

/// <summary>Reports a rewarded view watched to its end. Repeating it credits nothing more.</summary>
public sealed record AdvertRewardRequest
{
    public string? ViewId { get; init; }
}
