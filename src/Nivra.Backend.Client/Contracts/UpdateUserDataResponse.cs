/*
 * Counts the keys that one user-data update wrote and removed.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record UpdateUserDataResponse
{
    public int KeysWritten { get; init; }
    public int KeysRemoved { get; init; }
}
