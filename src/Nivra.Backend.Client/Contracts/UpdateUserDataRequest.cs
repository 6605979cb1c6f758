namespace Nivra.Backend.Client.Contracts;

/// <summary>Merges keys into the player's user data; a null value removes its key.</summary>
public sealed record UpdateUserDataRequest
{
    public Dictionary<string, string?>? Data { get; init; }
}
