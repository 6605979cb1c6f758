namespace Nivra.Platform.Adapters;

/// <summary>Push messaging switched off: no token, no messages.</summary>
public sealed class NoPushMessaging : IPushMessaging
{
    public event Action<string>? TokenReceived { add { } remove { } }

    public event Action<PushMessage>? MessageReceived { add { } remove { } }

    public void Start()
    {
    }

    public void Stop()
    {
    }
}
