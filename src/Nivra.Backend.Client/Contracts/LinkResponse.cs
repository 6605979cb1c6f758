/*
 * Confirms a link; AccountId is the provider's subject, not the player's id.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record LinkResponse
{
    public string PlayerId { get; init; } = "";

    /// <summary>"google" or "apple".</summary>
    public string Provider { get; init; } = "";
    public string AccountId { get; init; } = "";
}
