namespace Nivra.Backend.Client.Contracts;

/// <summary>Asks for a room token for the signed-in player; it carries no fields.</summary>
public sealed record RoomTokenRequest;

/// <summary>A short-lived signed token the game presents at the room server's handshake.</summary>
public sealed record RoomTokenResponse
{
    public string Token { get; init; } = "";
    public long ExpiresMs { get; init; }
}

/// <summary>Buys a kick ("Kick" of "Other") of one player (actor and name) of one room.</summary>
public sealed record KickPurchaseRequest
{
    public string? Room { get; init; }
    public int Actor { get; init; }
    public string? PlayerName { get; init; }
}

/// <summary>Gets back the coins of a kick the room server voided (its player had left), by the server's voucher.</summary>
public sealed record KickRefundRequest
{
    public string? Voucher { get; init; }
}

/// <summary>The paid kick's single-use receipt, for the room server, and the balance after the sale.</summary>
public sealed record KickPurchaseResponse
{
    public string Receipt { get; init; } = "";
    public long ExpiresMs { get; init; }
    public string Currency { get; init; } = "";
    public int Balance { get; init; }
}
