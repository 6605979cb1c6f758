/*
 * Carries a device login; leaving InfoRequest null asks for every part.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record DeviceLoginRequest
{
    public string? DeviceId { get; init; }
    public InfoRequest? InfoRequest { get; init; }
}
