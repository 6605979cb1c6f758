namespace Nivra.Backend;

/// <summary>
/// A rule of the game refused an operation, and nothing was changed. It says what kind of refusal it
/// is, never how a protocol answers it: the HTTP edge maps the kind to a status.
/// </summary>
/// <param name="kind">Why it refused; the edge answers by it.</param>
/// <param name="code">The numeric error code the client acts on (see BackendErrorCodes).</param>
/// <param name="name">The code's name, as the error body carries it.</param>
/// <param name="message">For the player.</param>
/// <param name="details">What happened, for the log.</param>
public sealed class Refusal(RefusalKind kind, int code, string name, string message, string details) : Exception(message)
{
    public RefusalKind Kind { get; } = kind;
    public int Code { get; } = code;
    public string Name { get; } = name;
    public string Details { get; } = details;
}
