namespace Nivra.Backend.Sessions;

/// <summary>The player behind a request's session ticket, and the ticket's SHA-256 as the store keeps it.</summary>
public sealed record SessionPlayer(string Id, byte[] TicketHash);
