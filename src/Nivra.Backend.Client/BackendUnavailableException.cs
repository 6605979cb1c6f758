namespace Nivra.Backend.Client;

/// <summary>The backend could not be reached, the connection broke or the answer was not ours.</summary>
public sealed class BackendUnavailableException : BackendException
{
    public const string PlayerMessage = "Cannot reach the game service. Check your connection and try again.";

    public BackendUnavailableException(string details, Exception? inner = null)
        : base(BackendErrorCodes.BackendUnavailable, "BackendUnavailable", PlayerMessage, details, 0, inner)
    {
    }
}
