using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

/// <summary>A request the backend refused, with its code, name, player-facing message and log details.</summary>
public class BackendException : Exception
{
    public BackendException(int code, string name, string message, string? details, int httpStatus = 0, Exception? inner = null)
        : base(message, inner)
    {
        Code = code;
        Name = name;
        Details = details;
        HttpStatus = httpStatus;
    }

    public BackendException(ErrorResponse error, int httpStatus)
        : this(error.Code, error.Error, error.Message, error.Details, httpStatus)
    {
    }

    public int Code { get; }
    public string Name { get; }
    public string? Details { get; }

    /// <summary>The HTTP status of the answer; 0 when no answer came.</summary>
    public int HttpStatus { get; }

    /// <summary>The full report for the log: code, name, message and details.</summary>
    public string Report => $"{Code} {Name}: {Message}" + (Details is null ? "" : $" ({Details})");

    public override string ToString() => Report;
}
