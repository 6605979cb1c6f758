/*
 * Returns a display name, empty rather than null when none is set.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record DisplayNameResponse
{
    public string DisplayName { get; init; } = "";
}
