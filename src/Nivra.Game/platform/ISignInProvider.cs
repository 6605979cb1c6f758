namespace Nivra.Platform;

/// <summary>
/// An account sign-in provider (the Google one and the Apple one). The callback runs on the main
/// thread: success, then the credential the backend verifies (a server auth code or an identity
/// token; never log it), or a message for the log.
/// </summary>
public interface ISignInProvider
{
    /// <summary>False when this build or this machine has no such provider.</summary>
    bool IsAvailable { get; }

    void SignIn(Action<bool, string?, string?> callback);

    void SignOut();

    /// <summary>Answers on the main thread whether this provider is the server's development sign-in, so the panel can say so.</summary>
    void IsDevelopment(Action<bool> answer) => answer(false);
}
