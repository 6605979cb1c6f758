namespace Nivra.Backend.Client.Contracts;

/// <summary>How many session tickets a logout or a revoke ended.</summary>
public sealed record RevokeResponse
{
    public int Revoked { get; init; }
}
