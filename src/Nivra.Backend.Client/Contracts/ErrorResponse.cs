namespace Nivra.Backend.Client.Contracts;

/// <summary>The body of every failed request.</summary>
public sealed record ErrorResponse
{
    public int Code { get; init; }
    public string Error { get; init; } = "";

    /// <summary>Fit to show a player.</summary>
    public string Message { get; init; } = "";

    /// <summary>For the log; never holds a ticket, code or token.</summary>
    public string? Details { get; init; }
}
