using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Push;

/// <summary>Push registrations and queues: in this process alone (<see cref="PushHub"/>) or shared over the database (<see cref="SharedPushHub"/>).</summary>
public interface IPushHub
{
    Task<string> RegisterAsync(string playerId);

    /// <summary>Ends the player's registration: its token polls no more (his sign-out everywhere).</summary>
    Task UnregisterAsync(string playerId);

    /// <summary>Queues the message for <paramref name="playerId"/>'s client, or every client when null; answers how many.</summary>
    Task<int> SendAsync(string? playerId, PushSendRequest message);

    /// <summary>The messages after <paramref name="after"/>, waiting up to <paramref name="wait"/> for one; null when the token is not (or no longer) registered.</summary>
    Task<List<PushMessageBody>?> PollAsync(string token, long after, TimeSpan wait, CancellationToken ct);

    /// <summary>Ends every waiting poll at once (empty), so that a stopping server is not held up by them.</summary>
    void WakeAll();
}
