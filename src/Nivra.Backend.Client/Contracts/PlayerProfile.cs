namespace Nivra.Backend.Client.Contracts;

/// <summary>The public face of a player. An empty or null display name means setup is not finished.</summary>
public sealed record PlayerProfile
{
    public string PlayerId { get; init; } = "";
    public string? DisplayName { get; init; }
}
