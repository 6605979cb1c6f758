namespace Nivra.Backend.Client.Contracts;

/// <summary>The account name a player types into the development sign-in.</summary>
public sealed record DevAccountRequest
{
    public string? AccountName { get; init; }
}
