namespace Nivra;

/// <summary>The game cannot start its services (or share another copy's); the message names the cause and what to do.</summary>
public sealed class ServiceStartException : Exception
{
    public const int ExitCode = 3;

    public ServiceStartException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
