/*
 * Returns configuration values by key, after a public read or an admin update.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record RemoteConfigResponse
{
    public Dictionary<string, RemoteConfigValue> Values { get; init; } = new();
}
