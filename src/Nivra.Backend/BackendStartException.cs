namespace Nivra.Backend;

/// <summary>The backend could not start: bad data folder, unreadable seed, port in use. The message names the cause.</summary>
public sealed class BackendStartException : Exception
{
    public BackendStartException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
