namespace Nivra.Platform;

/// <summary>
/// Push messaging: a registration token for this client once it is signed in, then the messages an
/// operator sends. Both events are raised on the main thread. The token is a credential: log that it
/// arrived, never its text.
/// </summary>
public interface IPushMessaging
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    /// <summary>Registers the signed-in player and starts listening; a second call does nothing.</summary>
    void Start();

    void Stop();
}
