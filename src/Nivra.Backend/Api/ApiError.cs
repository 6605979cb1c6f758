/*
 * Carries one refused request from the handler that rejects it to the client: an HTTP status, a
 * numeric code, a name, a message for the player and technical details. A thrown instance passes
 * up to ErrorHandling.Handle, whose WriteAsync sets the status and the Retry-After header and
 * sends ToResponse as the JSON body. The static factories fix status, code and player text for
 * common refusals; other callers use the constructor directly.
 */
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Api;

/// <summary>A refusal the handlers throw; the error middleware turns it into the error body. Nothing was changed.</summary>
public sealed class ApiError : Exception
{
    public ApiError(int status, int code, string name, string message, string? details = null) : base(message)
    {
        Status = status;
        Code = code;
        Name = name;
        Details = details;
    }

    public int Status { get; }
    public int Code { get; }
    public string Name { get; }
    public string? Details { get; }

    /// <summary>Seconds the client is asked to wait before sending the request again (Retry-After), if any.</summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>
    /// Details reach the client too, so whatever a thrower puts there is readable by the caller.
    /// Status and RetryAfterSeconds travel outside the body.
    /// </summary>
    public ErrorResponse ToResponse() => new() { Code = Code, Error = Name, Message = Message, Details = Details };

    public static ApiError BadRequest(string details) =>
        new(400, BackendErrorCodes.InvalidRequest, "InvalidRequest", "The game sent a request the service cannot read. Please update the game or try again.", details);

    public static ApiError NotLoggedIn(string details) =>
        new(401, BackendErrorCodes.NotLoggedIn, "NotLoggedIn", "You are not signed in. Please sign in again.", details);

    public static ApiError SessionExpired() =>
        new(401, BackendErrorCodes.SessionExpired, "SessionExpired", "Your session has ended. Please sign in again.", "the session ticket has expired");

    public static ApiError TooLarge(long limit) =>
        new(413, BackendErrorCodes.BodyTooLarge, "BodyTooLarge", "The request was too large.", $"request bodies are limited to {limit} bytes");

    public static ApiError NotAllowed(string details) =>
        new(403, BackendErrorCodes.NotAllowed, "NotAllowed", "That is not allowed.", details);
}
