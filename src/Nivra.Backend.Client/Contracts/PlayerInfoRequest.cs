/*
 * Names a player and the info parts wanted; either may be absent.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record PlayerInfoRequest
{
    public string? PlayerId { get; init; }
    public InfoRequest? InfoRequest { get; init; }
}
