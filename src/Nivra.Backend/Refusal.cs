namespace Nivra.Backend;

/// <summary>
/// A rule of the game refused an operation, and nothing was changed. It says what kind of refusal it
/// is, never how a protocol answers it: the HTTP edge maps the kind to a status.
/// </summary>
public sealed class Refusal : Exception
{
    public Refusal(RefusalKind kind, int code, string name, string message, string details) : base(message)
    {
        Kind = kind;
        Code = code;
        Name = name;
        Details = details;
    }

    public RefusalKind Kind { get; }

    /// <summary>The numeric error code the client acts on (see BackendErrorCodes).</summary>
    public int Code { get; }

    public string Name { get; }

    /// <summary>What happened, for the log; <see cref="Exception.Message"/> is for the player.</summary>
    public string Details { get; }
}
