/*
 * Answers device, Google and Apple logins alike with the player, a session ticket and the info
 * parts asked for.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record LoginResponse
{
    public string PlayerId { get; init; } = "";
    public string SessionTicket { get; init; } = "";
    public DateTimeOffset TicketExpires { get; init; }
    public bool NewlyCreated { get; init; }
    public PlayerInfo Info { get; init; } = new();
}
