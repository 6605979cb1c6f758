/*
 * Carries the display name a client submits, null when the body omits it.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record DisplayNameRequest
{
    public string? DisplayName { get; init; }
}
